namespace Tarnwick;

/// <summary>Every settings key of the game and typed access to them, all through the checked store.</summary>
public static class SavingData
{
    public const string GAME_VERSION = "GameVersion";
    public const string FIRST_RUN = "FirstRun";
    public const string SOUND_ENABLE = "SoundEnable";
    public const string MUSIC_ENABLE = "MusicEnable";
    public const string BEST_SCORE = "BestScore";
    public const string AMOUNT_AXES = "AmountAxes";
    public const string RATE_GAMES = "RateGames";
    public const string RATE_INTERVAL = "RateInterval";
    public const string OUR_GAMES = "OurGames";
    public const string SAVE_IS_AVAILABLE = "SaveIsAvailable";
    public const string SAVE_LAST_GAME = "SaveLastGame";
    public const string DISABLE_GOOGLEPLAY = "DisableGooglePlay";
    public const string HAPTIC_ENABLE = "HapticEnable";
    public const string TUTORIAL = "Tutorial";
    public const string GAME_SERVICE_STATE = "GameServiceState";
    public const string CURRENT_SKIN = "CurrentSkins";
    public const string OPEN_SKINS = "OpenSkins";

    // The player's options beside the sound switch. Never written at first run: a missing or damaged
    // entry reads as its default, so older data needs nothing done to it.
    /// <summary>integer 0..100: the music's level in percent of full scale (default 50, 6 dB under the effects).</summary>
    public const string MUSIC_VOLUME = "MusicVolume";
    /// <summary>integer 0..100: the effects' level in percent (default 100).</summary>
    public const string EFFECTS_VOLUME = "EffectsVolume";
    /// <summary>integer: 1 calmer effects (shorter bursts, no overshoot), 0 the full show (default).</summary>
    public const string REDUCED_MOTION = "ReducedMotion";
    /// <summary>integer: 1 large colour marks on every block, 0 the small corner marks (default).</summary>
    public const string LARGE_MARKS = "LargeColourMarks";

    public static int GetData(string key) => EncryptedPrefs.GetInt(key);

    public static int GetData(string key, int defaultData) => EncryptedPrefs.GetInt(key, defaultData);

    /// <summary>
    /// An integer that only makes sense from <paramref name="min"/> to <paramref name="max"/>: a stored
    /// value outside that range reads as the default, just as a value that failed its check does.
    /// </summary>
    public static int GetData(string key, int defaultData, int min, int max)
    {
        var value = EncryptedPrefs.GetInt(key, defaultData);
        return value >= min && value <= max ? value : defaultData;
    }

    public static float GetFloatData(string key) => EncryptedPrefs.GetFloat(key);

    public static string GetStringData(string key) => EncryptedPrefs.GetString(key);

    public static string GetStringData(string key, string defaultData) => EncryptedPrefs.GetString(key, defaultData);

    public static void SetData(string key, int data) => EncryptedPrefs.SetInt(key, data);

    public static void SetData(string key, float data) => EncryptedPrefs.SetFloat(key, data);

    public static void SetData(string key, string data) => EncryptedPrefs.SetString(key, data);

    public static bool HasKey(string key) => EncryptedPrefs.HasKey(key);
}
