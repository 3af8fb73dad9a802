/*
 * Checks how stored settings survive edits made behind the game's back. Most tests launch a
 * HeadlessHost on a MemoryPreferenceStore, write through the static SavingData, change the raw
 * entries through the store itself, and read back through SavingData. A value counts only while
 * its check entry and key index still fit it; otherwise the reader gets the default it passed in.
 * Tests that need a relaunch use FirstRun, which closes the first host and passes its store to a
 * second one, sometimes with other key settings.
 */
using System.Text.RegularExpressions;
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>The checked settings store: values edited outside the game read as the caller's default.</summary>
public class SettingsStoreTests
{
    /// <summary>
    /// A stored value takes up three entries: the value under its own key, its check under the key
    /// plus this suffix, and the index of the key-list entry used under the key plus the next
    /// suffix.
    /// </summary>
    private const string Check = EncryptedPrefs.CheckSuffix;
    private const string Used = EncryptedPrefs.UsedKeySuffix;

    /// <summary>Runs a first start on a fresh store and hands the store back for a relaunch.</summary>
    private static MemoryPreferenceStore FirstRun(Action? write = null, GameSettings? settings = null)
    {
        // Created outside the host and returned after the host is disposed, so the entries outlive
        // the launch that wrote them.
        var prefs = new MemoryPreferenceStore();
        using var host = new HeadlessHost(prefs: prefs, settings: settings);
        // The write runs after the first frame and while the host is still alive, so SavingData
        // still goes to this store and start-up cannot overwrite what the test wrote.
        host.StepFrames(1);
        write?.Invoke();
        return prefs;
    }

    /// <summary>
    /// TUTORIAL is read with default 1, which shows that a failed check gives the caller's default
    /// and not a fixed 0.
    /// </summary>
    [Theory]
    [InlineData(SavingData.AMOUNT_AXES, 0, 0)]
    [InlineData(SavingData.TUTORIAL, 1, 1)]
    [InlineData(SavingData.BEST_SCORE, 0, 0)]
    public void AValueEditedOutsideTheGameReadsAsTheDefault(string key, int defaultValue, int expected)
    {
        var prefs = FirstRun(() => SavingData.SetData(key, 7));
        // Writes only the raw value: the check entry still belongs to 7, so 42 does not match it.
        prefs.SetInt(key, 42);

        using var host = new HeadlessHost(prefs: prefs);
        Assert.Equal(expected, SavingData.GetData(key, defaultValue));
        // The value itself is still there in the clear; only its check no longer matches.
        Assert.True(SavingData.HasKey(key));
        Assert.Equal(42, prefs.GetInt(key));
    }

    [Fact]
    public void AnEditedAxeCountGivesNoAxes()
    {
        var prefs = FirstRun();
        // The first start leaves a stock of 3 axes. The edited 99 gives neither 99 nor that stock,
        // but 0.
        prefs.SetInt(SavingData.AMOUNT_AXES, 99);
        using var host = new HeadlessHost(prefs: prefs);
        host.StepFrames(1);
        Assert.Equal(0, host.Game.Axe.Count);
    }

    [Fact]
    public void AnEditedStringReadsAsItsDefault()
    {
        var prefs = FirstRun(() => SavingData.SetData(SavingData.SAVE_LAST_GAME, "{\"Scores\":1}"));
        prefs.SetString(SavingData.SAVE_LAST_GAME, "{\"Scores\":9}");
        using var host = new HeadlessHost(prefs: prefs);
        // Without a default argument a refused string reads as empty; the next line shows that a
        // given default is used instead.
        Assert.Equal("", SavingData.GetStringData(SavingData.SAVE_LAST_GAME));
        Assert.Equal("none", SavingData.GetStringData(SavingData.SAVE_LAST_GAME, "none"));
    }

    [Fact]
    public void RewritingAValueAlwaysReadsBackWhateverIndexWasDrawn()
    {
        using var host = new HeadlessHost();
        var keys = GameSettings.Default.PrefsKeys.Count;
        var indices = new HashSet<int>();
        for (var i = 0; i < 40; i++)
        {
            SavingData.SetData(SavingData.BEST_SCORE, 1000 + i);
            Assert.Equal(1000 + i, SavingData.GetData(SavingData.BEST_SCORE));
            // The index drawn for this write is stored beside the value, because the reader needs
            // it to pick the same key-list entry again.
            var index = host.Prefs.GetInt(SavingData.BEST_SCORE + Used);
            Assert.InRange(index, 0, keys - 1);
            indices.Add(index);
        }
        // Forty draws from five entries all landing on one would mean the index is not drawn at all.
        Assert.True(indices.Count > 1);
    }

    [Fact]
    public void EntriesCopiedToAnotherKeyOfTheSameKindPassThere()
    {
        using var host = new HeadlessHost();
        SavingData.SetData(SavingData.BEST_SCORE, 77);
        var prefs = host.Prefs;
        // All three entries are copied together. The copy passes because the check depends on the
        // value, its kind and the key entry, but not on the name it is stored under.
        prefs.SetInt("Copied", prefs.GetInt(SavingData.BEST_SCORE));
        prefs.SetString("Copied" + Check, prefs.GetString(SavingData.BEST_SCORE + Check));
        prefs.SetInt("Copied" + Used, prefs.GetInt(SavingData.BEST_SCORE + Used));

        Assert.Equal(77, SavingData.GetData("Copied"));
        // Read as another kind, the same entries do not pass.
        Assert.Equal("x", SavingData.GetStringData("Copied", "x"));
    }

    [Fact]
    public void AnotherPrivateKeyReadsEveryValueAsDefaultAndCountsAsAVersionChange()
    {
        var prefs = FirstRun(() =>
        {
            SavingData.SetData(SavingData.BEST_SCORE, 40);
            SavingData.SetData(SavingData.TUTORIAL, 0);
            SavingData.SetData(SavingData.OPEN_SKINS, "1,1,1,0,0,0");
        });

        // Same store, different private key: the checks written by the first launch no longer
        // match, although the key list and the stored indices are unchanged.
        using var host = new HeadlessHost(prefs: prefs, settings: GameSettings.Default with { PrefsPrivateKey = "another-build" });

        Assert.Equal(0, SavingData.GetData(SavingData.BEST_SCORE));
        Assert.Equal(1, SavingData.GetData(SavingData.TUTORIAL, 1));
        Assert.Equal(0, SavingData.GetData(SavingData.AMOUNT_AXES));
        // "GameVersion" read 0: rewritten, and the skins list reset; the rest is not re-initialised.
        Assert.Equal(1, SavingData.GetData(SavingData.GAME_VERSION));
        Assert.Equal("1,0,0,0,0,0", SavingData.GetStringData(SavingData.OPEN_SKINS));
        // The raw entries keep 40 and the 3 axes of the first start, so a refused read leaves the
        // stored value in place and start-up does not write new ones here.
        Assert.Equal(40, prefs.GetInt(SavingData.BEST_SCORE));
        Assert.Equal(3, prefs.GetInt(SavingData.AMOUNT_AXES));
    }

    [Fact]
    public void AnotherKeyListReadsValuesAsDefault()
    {
        var prefs = FirstRun(() => SavingData.SetData(SavingData.BEST_SCORE, 40));
        // Five entries, as many as the default list has, so the stored index is still in range and
        // the read fails because of the entry's text alone.
        using var host = new HeadlessHost(prefs: prefs, settings: GameSettings.Default with { PrefsKeys = ["z1", "z2", "z3", "z4", "z5"] });
        Assert.Equal(0, SavingData.GetData(SavingData.BEST_SCORE));
    }

    /// <summary>
    /// With one entry in the list, 1 is the first index past the end, 5 and int.MaxValue lie
    /// further out, and -1 lies below the start. Each must give the default and not an index
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void AStoredIndexOutsideTheKeyListFailsTheCheck(int index)
    {
        // A one-entry list always draws index 0, so the poked index is the only thing that changes.
        using var host = new HeadlessHost(settings: GameSettings.Default with { PrefsKeys = ["only"] });
        SavingData.SetData(SavingData.BEST_SCORE, 55);
        Assert.Equal(0, host.Prefs.GetInt(SavingData.BEST_SCORE + Used));
        Assert.Equal(55, SavingData.GetData(SavingData.BEST_SCORE));

        host.Prefs.SetInt(SavingData.BEST_SCORE + Used, index);
        // The default -3 differs from both the stored 55 and a plain 0, so the result can only
        // come from the caller.
        Assert.Equal(-3, SavingData.GetData(SavingData.BEST_SCORE, -3));

        // Putting the index back makes 55 readable again, which shows that the refused read did
        // not delete or rewrite any of the entries.
        host.Prefs.SetInt(SavingData.BEST_SCORE + Used, 0);
        Assert.Equal(55, SavingData.GetData(SavingData.BEST_SCORE));
    }

    [Fact]
    public void AfterTheKeyListWasShortenedOnlyValuesCheckedWithARemainingEntryPass()
    {
        // Twelve values make it likely that the drawn indices fall on both sides of the cut at 2.
        // The draw is not fixed here, so the loop below works out its expectation from each stored
        // index.
        var names = Enumerable.Range(0, 12).Select(i => "Value" + i).ToArray();
        var prefs = FirstRun(() => { for (var i = 0; i < names.Length; i++) SavingData.SetData(names[i], 100 + i); });

        // Take keeps the first two entries at their old positions, so indices 0 and 1 still lead
        // to the same key text.
        var shorter = GameSettings.Default with { PrefsKeys = GameSettings.Default.PrefsKeys.Take(2).ToArray() };
        using var host = new HeadlessHost(prefs: prefs, settings: shorter);
        for (var i = 0; i < names.Length; i++)
        {
            var index = prefs.GetInt(names[i] + Used);
            // Value4 holds 104: with stored index 1 it reads 104, with stored index 3 it reads -1,
            // because entry 3 is gone.
            Assert.Equal(index < 2 ? 100 + i : -1, SavingData.GetData(names[i], -1));
        }
    }

    [Fact]
    public void HasKeyAnswersTrueForATamperedValue()
    {
        using var host = new HeadlessHost();
        SavingData.SetData(SavingData.AMOUNT_AXES, 4);
        host.Prefs.SetString(SavingData.AMOUNT_AXES + Check, "00000000000000000000000000000000");
        // HasKey asks only whether the entry exists, so a true answer does not promise that
        // GetData returns the stored 4.
        Assert.True(SavingData.HasKey(SavingData.AMOUNT_AXES));
        Assert.Equal(0, SavingData.GetData(SavingData.AMOUNT_AXES));
        Assert.False(SavingData.HasKey("NeverWritten"));
    }

    [Fact]
    public void AValueWithoutItsCheckEntryReadsAsTheDefault()
    {
        using var host = new HeadlessHost();
        SavingData.SetData(SavingData.AMOUNT_AXES, 4);
        host.Prefs.DeleteKey(SavingData.AMOUNT_AXES + Check);
        // A missing check is treated like a wrong one. The default -1 tells this apart from a
        // plain 0.
        Assert.Equal(-1, SavingData.GetData(SavingData.AMOUNT_AXES, -1));
    }

    [Fact]
    public void DeleteKeyRemovesTheValueAndBothCheckEntries()
    {
        using var host = new HeadlessHost();
        SavingData.SetData(SavingData.BEST_SCORE, 12);
        // One call has to clear all three entries; a leftover check or index would stay in the
        // store without a value.
        EncryptedPrefs.DeleteKey(SavingData.BEST_SCORE);
        Assert.False(host.Prefs.HasKey(SavingData.BEST_SCORE));
        Assert.False(host.Prefs.HasKey(SavingData.BEST_SCORE + Check));
        Assert.False(host.Prefs.HasKey(SavingData.BEST_SCORE + Used));
    }

    /// <summary>
    /// The inputs are 0, 1, 3, 14 and 80 characters long. The last is longer than one 64-byte MD5
    /// block, so it also covers the step from one block to the next.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void TheDigestIsMd5InLowerCaseHex(string text, string digest) => Assert.Equal(digest, EncryptedPrefs.Md5(text));

    [Fact]
    public void EveryStoredCheckIs32LowerCaseHexDigits()
    {
        using var host = new HeadlessHost();
        SavingData.SetData(SavingData.SAVE_LAST_GAME, "{}");
        var checks = ((MemoryPreferenceStore)host.Prefs).Values.Where(kv => kv.Key.EndsWith(Check, StringComparison.Ordinal)).ToList();
        // One check comes from the line above, the others from start-up. The lower bound keeps the
        // loop below from passing on an empty or nearly empty list.
        Assert.True(checks.Count >= 10);
        foreach (var (_, value) in checks)
            Assert.Matches(new Regex("^[0-9a-f]{32}$"), Assert.IsType<string>(value));
    }

    [Fact]
    public void AnEmptyPrivateKeyIsLoggedButTheStoreStillWorks()
    {
        using var host = new HeadlessHost(settings: GameSettings.Default with { PrefsPrivateKey = "" });
        // An empty private key is reported in the log but does not stop the launch, unlike an
        // unusable key list, which throws.
        Assert.Contains(host.Log.Recent, l => l.Contains("[SaveEncryption] privateKey is empty", StringComparison.Ordinal));
        SavingData.SetData(SavingData.BEST_SCORE, 8);
        Assert.Equal(8, SavingData.GetData(SavingData.BEST_SCORE));
    }

    /// <summary>
    /// An empty list leaves nothing to draw from. In the second list one blank entry is enough for
    /// refusal, even though the other entry is usable.
    /// </summary>
    public static TheoryData<string[]> BadKeyLists => new() { Array.Empty<string>(), new[] { "k1", "" } };

    [Theory]
    [MemberData(nameof(BadKeyLists))]
    public void AKeyListWithoutUsableEntriesIsRejectedAtStartUp(string[] keys)
    {
        var settings = GameSettings.Default with { PrefsKeys = keys };
        var error = Assert.Throws<InvalidOperationException>(settings.Validate);
        Assert.Contains("key list", error.Message, StringComparison.Ordinal);
        // The host refuses the same settings while it is being constructed. Dispose runs only if
        // construction wrongly succeeds, so that no host is left open.
        Assert.Throws<InvalidOperationException>(() => new HeadlessHost(settings: settings).Dispose());
    }
}
