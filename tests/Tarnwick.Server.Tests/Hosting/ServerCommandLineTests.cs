/*
 * Pins how ServerCommandLine.Parse turns arguments into settings or an error. Arguments go
 * straight in and no server is started: a good line gives Settings, a bad one gives null Settings
 * and an Error that is compared word for word, so rewording a message in the parser means changing
 * it here. The reload interval must be positive, while the read cache and the runtime line also
 * accept zero.
 */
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
        // A null value stands for the option coming last with nothing after it, which has a
        // message of its own.
        var parsed = ServerCommandLine.Parse(value is null ? ["--rank-reload-seconds"] : ["--rank-reload-seconds", value]);
        Assert.Null(parsed.Settings);
        Assert.Equal(error, parsed.Error);
    }

    [Theory]
    [InlineData("--read-cache-seconds", "0", 0)]
    [InlineData("--read-cache-seconds", "30", 30)]
    [InlineData("--runtime-stats-seconds", "0", 0)]
    [InlineData("--runtime-stats-seconds", "10", 10)]
    public void The_read_cache_and_the_runtime_line_take_seconds_zero_turning_them_off(string option, string value, int seconds)
    {
        var settings = ServerCommandLine.Parse([option, value]).Settings!;
        Assert.Equal(seconds, option == "--read-cache-seconds" ? settings.ReadCacheSeconds : settings.RuntimeStatsSeconds);
        // The header follows the number even at zero: 30 gives max-age=30, and 0 gives max-age=0
        // with the header text still present.
        if (option == "--read-cache-seconds") Assert.Equal($"public, max-age={seconds}", settings.CacheControl);
    }

    [Fact]
    public void By_default_reads_are_kept_five_seconds_and_no_runtime_line_is_written()
    {
        var settings = ServerCommandLine.Parse([]).Settings!;
        Assert.Equal((5, "public, max-age=5", 0), (settings.ReadCacheSeconds, settings.CacheControl, settings.RuntimeStatsSeconds));
    }

    [Theory]
    [InlineData("--read-cache-seconds", "-1")]
    [InlineData("--read-cache-seconds", "5s")]
    [InlineData("--runtime-stats-seconds", "1.5")]
    public void Seconds_that_are_not_a_whole_number_are_refused(string option, string value)
    {
        // A value is refused whole and not read as far as it goes: 5s does not become 5. The
        // message is built from the option's name, so one template covers both options.
        var parsed = ServerCommandLine.Parse([option, value]);
        Assert.Null(parsed.Settings);
        Assert.Equal($"{option} takes a whole number of seconds, 0 or more, not '{value}'", parsed.Error);
    }
}
