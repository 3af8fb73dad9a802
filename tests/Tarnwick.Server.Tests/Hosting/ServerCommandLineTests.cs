using Tarnwick.Server.Hosting;

namespace Tarnwick.Server.Tests.Hosting;

public sealed class ServerCommandLineTests
{
    [Fact]
    public void The_rank_order_is_read_again_every_minute_unless_told_otherwise()
    {
        Assert.Equal(60, ServerCommandLine.Parse([]).Settings!.RankReloadSeconds);
        Assert.Equal(300, ServerCommandLine.Parse(["--rank-reload-seconds", "300"]).Settings!.RankReloadSeconds);
    }

    [Theory]
    [InlineData("0", "--rank-reload-seconds takes a positive whole number, not '0'")]
    [InlineData("-5", "--rank-reload-seconds takes a positive whole number, not '-5'")]
    [InlineData("1.5", "--rank-reload-seconds takes a positive whole number, not '1.5'")]
    [InlineData("sixty", "--rank-reload-seconds takes a positive whole number, not 'sixty'")]
    [InlineData(null, "--rank-reload-seconds needs a value")]
    public void A_reload_that_is_not_a_positive_whole_number_is_refused_not_ignored(string? value, string error)
    {
        var parsed = ServerCommandLine.Parse(value is null ? ["--rank-reload-seconds"] : ["--rank-reload-seconds", value]);
        Assert.Null(parsed.Settings);
        Assert.Equal(error, parsed.Error);
    }
}
