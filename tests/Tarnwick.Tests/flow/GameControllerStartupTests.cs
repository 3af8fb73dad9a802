/*
 * Boots a headless host over a preference store that records its writes, then checks which keys
 * start-up wrote and what they now hold. StartedOnce prepares a store as one earlier start left
 * it, applies edits through the static SavingData and empties the write list, so a later assertion
 * on Writes sees the second start alone. The outcome depends on the stored data version against
 * the running one: equal or older running builds write nothing, a newer one writes two keys.
 */
namespace Tarnwick.Tests;

/// <summary>Start-up's settings check: first run, the same version again, a newer build and an older one.</summary>
public class GameControllerStartupTests
{
    /// <summary>
    /// The order counts, because the expanded list is compared with the recorded writes element by
    /// element.
    /// </summary>
    private static readonly string[] FirstRunKeys =
    [
        SavingData.GAME_VERSION, SavingData.FIRST_RUN, SavingData.TUTORIAL, SavingData.SOUND_ENABLE,
        SavingData.MUSIC_ENABLE, SavingData.BEST_SCORE, SavingData.HAPTIC_ENABLE, SavingData.AMOUNT_AXES,
        SavingData.OPEN_SKINS,
    ];

    /// <summary>
    /// A saved value takes three entries in a fixed order: the key, its check and its used-key
    /// entry. The nine first-run keys thus expand to 27 expected writes.
    /// </summary>
    private static string[] ThreeEntries(params string[] keys) =>
        keys.SelectMany(k => new[] { k, k + EncryptedPrefs.CheckSuffix, k + EncryptedPrefs.UsedKeySuffix }).ToArray();

    /// <summary>A store that has seen one start of data version <paramref name="version"/>, then the given edits.</summary>
    private static CountingPreferenceStore StartedOnce(int version, Action? edit = null)
    {
        var prefs = new CountingPreferenceStore();
        using (var host = new HeadlessHost(prefs: prefs, settings: GameSettings.Default with { DataVersion = version }))
        {
            // The edits come after start-up, so they replace first-run values instead of being
            // overwritten by them.
            host.StepFrames(1);
            edit?.Invoke();
        }
        // Cleared once the host is disposed, which drops the writes of the first run, the edits
        // and the shutdown together.
        prefs.Writes.Clear();
        return prefs;
    }

    [Fact]
    public void FirstRunWritesEveryFirstRunKeyInOrderWithItsCheck()
    {
        var prefs = new CountingPreferenceStore();
        using var host = new HeadlessHost(prefs: prefs);

        // No frame has been stepped yet, so the settings check must be finished by the time the
        // host is constructed.
        Assert.Equal(ThreeEntries(FirstRunKeys), prefs.Writes);
        Assert.Equal(1, SavingData.GetData(SavingData.GAME_VERSION));
        Assert.Equal(1, SavingData.GetData(SavingData.FIRST_RUN));
        Assert.Equal(1, SavingData.GetData(SavingData.TUTORIAL));
        Assert.Equal(1, SavingData.GetData(SavingData.SOUND_ENABLE));
        Assert.Equal(1, SavingData.GetData(SavingData.MUSIC_ENABLE));
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, SavingData.GetData(SavingData.BEST_SCORE, -1));
        Assert.Equal(1, SavingData.GetData(SavingData.HAPTIC_ENABLE));
        Assert.Equal(3, SavingData.GetData(SavingData.AMOUNT_AXES));
        Assert.Equal("1,0,0,0,0,0", SavingData.GetStringData(SavingData.OPEN_SKINS));
        Assert.Equal(EGameState.GameOver, host.State);
    }

    [Fact]
    public void TheSameVersionStartedAgainWritesNothing()
    {
        // The edited list differs from the first-run one, so a reset would show in the value as
        // well as in the writes.
        var prefs = StartedOnce(1, () => SavingData.SetData(SavingData.OPEN_SKINS, "1,1,0,0,0,0"));
        using var host = new HeadlessHost(prefs: prefs);
        FlowDriver.ToMenu(host, lessonDone: false);
        Assert.Empty(prefs.Writes);
        Assert.Equal("1,1,0,0,0,0", SavingData.GetStringData(SavingData.OPEN_SKINS));
    }

    [Fact]
    public void ANewerBuildRewritesTheVersionAndResetsOnlyTheSkinsList()
    {
        var prefs = StartedOnce(1, () =>
        {
            SavingData.SetData(SavingData.OPEN_SKINS, "1,1,0,1,0,0");
            SavingData.SetData(SavingData.CURRENT_SKIN, 3);
            SavingData.SetData(SavingData.BEST_SCORE, 50);
            SavingData.SetData(SavingData.AMOUNT_AXES, 7);
            SavingData.SetData(SavingData.TUTORIAL, 0);
            SavingData.SetData(SavingData.SOUND_ENABLE, 0);
        });

        using var host = new HeadlessHost(prefs: prefs, settings: GameSettings.Default with { DataVersion = 2 });

        Assert.Equal(ThreeEntries(SavingData.GAME_VERSION, SavingData.OPEN_SKINS), prefs.Writes);
        Assert.Equal(2, SavingData.GetData(SavingData.GAME_VERSION));
        Assert.Equal("1,0,0,0,0,0", SavingData.GetStringData(SavingData.OPEN_SKINS));
        Assert.Equal(3, SavingData.GetData(SavingData.CURRENT_SKIN));
        Assert.Equal(50, SavingData.GetData(SavingData.BEST_SCORE));
        Assert.Equal(7, SavingData.GetData(SavingData.AMOUNT_AXES));
        // The fallback of 1 makes a lost key fail here, where a fallback of 0 would hide it.
        Assert.Equal(0, SavingData.GetData(SavingData.TUTORIAL, 1));
        Assert.Equal(0, SavingData.GetData(SavingData.SOUND_ENABLE));
    }

    [Fact]
    public void AnOlderBuildAfterANewerOneWritesNothing()
    {
        // Stored 5 against running 2: a check for mere inequality would reset the skins and lower
        // the version.
        var prefs = StartedOnce(5, () => SavingData.SetData(SavingData.OPEN_SKINS, "1,1,1,0,0,0"));
        using var host = new HeadlessHost(prefs: prefs, settings: GameSettings.Default with { DataVersion = 2 });
        host.StepFrames(2);
        Assert.Empty(prefs.Writes);
        Assert.Equal(5, SavingData.GetData(SavingData.GAME_VERSION));
        Assert.Equal("1,1,1,0,0,0", SavingData.GetStringData(SavingData.OPEN_SKINS));
    }

    [Fact]
    public void TheEmptySkinsListHasTheFirstSkinOpenAndFiveClosed() =>
        Assert.Equal("1,0,0,0,0,0", GameController.generateEmptySkinsList());
}
