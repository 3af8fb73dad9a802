using Tarnwick.Platform;

namespace Tarnwick.Desktop.Storage;

/// <summary>
/// Tells the player, once each and in the message banner, what the preference file did that costs
/// them something: damaged settings set aside, a newer game's file left alone (nothing is kept this
/// run), saves that have started to fail.
/// </summary>
internal static class PreferenceNotices
{
    public const string SetAsideKey = "INFO_NATIVE_SETTINGS_SET_ASIDE";
    public const string NewerVersionKey = "INFO_NATIVE_SETTINGS_NEWER";
    public const string NotSavingKey = "INFO_NATIVE_SETTINGS_NOT_SAVED";
    public const string SavingFailsKey = "INFO_NATIVE_SAVING_FAILS";

    public static void Attach(FilePreferenceStore prefs, GameScene game, Localization texts)
    {
        SetTexts(texts);
        if (prefs.NewerVersion is not null) game.Informer.Show(texts.Get(NewerVersionKey));
        else if (prefs.IsReadOnly) game.Informer.Show(texts.Get(NotSavingKey));
        else if (prefs.SetDamagedFileAside) game.Informer.Show(texts.Get(SetAsideKey));
        prefs.SavingFailed += () => game.Informer.Show(texts.Get(SavingFailsKey));
    }

    internal static void SetTexts(Localization texts)
    {
        Default(texts, SetAsideKey, "Damaged settings were set aside.");
        Default(texts, NewerVersionKey, "Newer settings kept: not saving.");
        Default(texts, NotSavingKey, "Settings locked: not saving.");
        Default(texts, SavingFailsKey, "Saving fails: progress not kept.");
    }

    private static void Default(Localization texts, string key, string text)
    {
        if (!texts.Has(key)) texts.Set(key, text);
    }
}
