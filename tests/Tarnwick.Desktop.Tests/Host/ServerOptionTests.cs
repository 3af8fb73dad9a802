using Tarnwick.Desktop.Host;

namespace Tarnwick.Desktop.Tests.Host;

/// <summary>The leaderboard server the game is told to play against: only a plain http or https address is taken.</summary>
public class ServerOptionTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData("https://boards.example.org", "https://boards.example.org/")]
    [InlineData("https://boards.example.org/", "https://boards.example.org/")]
    public void A_plain_http_or_https_address_is_taken(string value, string expected)
    {
        var r = DesktopOptions.Parse(["--server", value]);
        Assert.Null(r.Error);
        Assert.Equal(expected, r.Options!.Server!.ToString());
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/", "not an http or https address")]
    [InlineData("file:///etc/passwd", "not an http or https address")]
    [InlineData("127.0.0.1:5080", "not an http or https address")]
    [InlineData("boards", "not an http or https address")]
    [InlineData("javascript:alert(1)", "not an http or https address")]
    [InlineData("http://ann:secret@127.0.0.1/", "no user name or password")]
    [InlineData("http://127.0.0.1/?board=all", "no query or fragment")]
    [InlineData("http://127.0.0.1/#x", "no query or fragment")]
    [InlineData("http://127.0.0.1/v1/", "no path")]
    public void Anything_else_is_refused_naming_the_option(string value, string why)
    {
        var r = DesktopOptions.Parse(["--server", value]);
        Assert.NotNull(r.Error);
        Assert.StartsWith("--server: ", r.Error, StringComparison.Ordinal);
        Assert.Contains(why, r.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_command_line_wins_over_the_environment_and_without_either_the_game_is_local()
    {
        var given = DesktopOptions.Parse(["--server", "http://127.0.0.1:1"]).Options!;
        Assert.Equal("http://127.0.0.1:1/", given.ResolveServer(_ => "http://127.0.0.1:2", out var none)!.ToString());
        Assert.Equal("", none);

        var plain = new DesktopOptions();
        Assert.Equal("http://127.0.0.1:2/", plain.ResolveServer(v => v == DesktopOptions.ServerVariable ? "http://127.0.0.1:2" : null, out _)!.ToString());
        Assert.Null(plain.ResolveServer(_ => null, out var unset));
        Assert.Equal("", unset);
        Assert.Null(plain.ResolveServer(_ => "  ", out _));
    }

    [Fact]
    public void A_bad_address_in_the_environment_is_told_and_the_game_stays_local()
    {
        Assert.Null(new DesktopOptions().ResolveServer(_ => "gopher://x", out var problem));
        Assert.StartsWith(DesktopOptions.ServerVariable + ": ", problem, StringComparison.Ordinal);
        Assert.Contains("plays without a server", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void The_help_names_the_option_and_the_variable()
    {
        Assert.Contains("--server URL", DesktopOptions.HelpText, StringComparison.Ordinal);
        Assert.Contains(DesktopOptions.ServerVariable, DesktopOptions.HelpText, StringComparison.Ordinal);
    }
}
