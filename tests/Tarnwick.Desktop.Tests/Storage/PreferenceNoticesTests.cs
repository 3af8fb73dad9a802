/*
 * Attaches PreferenceNotices to a real preference store and a headless game, then steps frames and
 * records which texts the banner shows. The store comes first, because what it found on loading
 * decides the notice; the host's clock then drives both the banner and the timed saves.
 * BannerTexts does the watching for both tests.
 */
using Tarnwick.Platform;
using Tarnwick.Desktop.Storage;

namespace Tarnwick.Desktop.Tests.Storage;

/// <summary>The banner tells the player once what the preference file cost them.</summary>
public sealed class PreferenceNoticesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-notice-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A null key stands for a sound file, after which the banner must stay away.
    /// </summary>
    public static TheoryData<string, string?> Files() => new()
    {
        { "{\"version\":1,\"entries\":{\"a\":{\"i\":1}}}", null },
        { "{\"version\":1,\"entries\":{\"a\":{\"i\":1},\"b\":{\"x\":2}}}", PreferenceNotices.SetAsideKey },
        { "{\"version\":7,\"entries\":{}}", PreferenceNotices.NewerVersionKey },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void What_happened_to_the_file_is_shown_once_in_the_banner(string content, string? key)
    {
        File.WriteAllText(Path.Combine(_dir, FilePreferenceStore.FileName), content);
        var prefs = new FilePreferenceStore(_dir, _ => { });
        using var host = new HeadlessHost(seed: 3);
        PreferenceNotices.Attach(prefs, host.Game, host.Services.Localization);

        var shown = BannerTexts(host, seconds: 8f);
        if (key is null) Assert.Empty(shown);
        else Assert.Equal([host.Services.Localization.Get(key)], shown);
    }

    [Fact]
    public void Saves_that_keep_failing_are_shown_once()
    {
        var prefs = new FilePreferenceStore(_dir, _ => { });
        using var host = new HeadlessHost(seed: 3);
        PreferenceNotices.Attach(prefs, host.Game, host.Services.Localization);
        // Made after the store has loaded, so loading finds nothing wrong and only the saves fail.
        Directory.CreateDirectory(Path.Combine(_dir, FilePreferenceStore.FileName)); // the save can never land

        var shown = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            prefs.SetInt("k", i);
            // The host's time moves three seconds each round, so the pauses between retries run
            // out in game time.
            prefs.Flush(host.Time);
            shown.AddRange(BannerTexts(host, seconds: 3f));
        }
        Assert.Equal([host.Services.Localization.Get(PreferenceNotices.SavingFailsKey)], shown);
        // Without a second failure, a single notice would prove nothing about repeats.
        Assert.True(prefs.FailedSaves >= 2);
    }

    /// <summary>The texts the banner showed while these seconds ran, each time it appeared.</summary>
    private static List<string> BannerTexts(HeadlessHost host, float seconds)
    {
        var banner = host.Game.Informer.Node;
        var label = banner.GetComponentInChildren<Label>()!;
        var shown = new List<string>();
        var visible = false;
        for (var frame = 0; frame < seconds * 60; frame++)
        {
            host.StepFrames(1);
            var now = banner.Alpha > 0.05f;
            // Only the change from hidden to visible is recorded, so a banner up for many frames
            // counts once. The flag starts false in each call, so a banner already up then counts
            // as appearing.
            if (now && !visible) shown.Add(label.Text);
            visible = now;
        }
        return shown;
    }
}
