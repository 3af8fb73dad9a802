using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The player's options beside the sound switch: the music's and the effects' levels, calmer motion
/// and large colour marks. Each is read from the settings store when the game starts, applied at
/// once when changed, and written to the store when the player lets go of it.
/// </summary>
public sealed class PlayerOptions : ComponentSingleton<PlayerOptions>
{
    public const int DefaultEffectsPercent = 100;
    /// <summary>Half the effects' amplitude: the music sits 6 dB under them, so a chain sound is heard over it.</summary>
    public const int DefaultMusicPercent = 50;

    public float MusicLevel { get; private set; } = DefaultMusicPercent / 100f;

    public float EffectsLevel { get; private set; } = DefaultEffectsPercent / 100f;

    public bool ReducedMotion { get; private set; }

    public bool LargeMarks { get; private set; }

    /// <summary>Fires after any option changed, also while a level is dragged.</summary>
    public event Action? Changed;

    protected internal override void Start() => Reload();

    /// <summary>Reads every option from the store again and applies it.</summary>
    public void Reload()
    {
        MusicLevel = SavingData.GetData(SavingData.MUSIC_VOLUME, DefaultMusicPercent, 0, 100) / 100f;
        EffectsLevel = SavingData.GetData(SavingData.EFFECTS_VOLUME, DefaultEffectsPercent, 0, 100) / 100f;
        ReducedMotion = SavingData.GetData(SavingData.REDUCED_MOTION, 0, 0, 1) == 1;
        LargeMarks = SavingData.GetData(SavingData.LARGE_MARKS, 0, 0, 1) == 1;
        Apply();
    }

    /// <summary>Sets the music's level (0 to 1); <paramref name="store"/> writes it, as on letting go of the slider.</summary>
    public void SetMusicLevel(float level, bool store)
    {
        MusicLevel = Level(level);
        if (store) SavingData.SetData(SavingData.MUSIC_VOLUME, Percent(MusicLevel));
        Apply();
    }

    public void SetEffectsLevel(float level, bool store)
    {
        EffectsLevel = Level(level);
        if (store) SavingData.SetData(SavingData.EFFECTS_VOLUME, Percent(EffectsLevel));
        Apply();
    }

    public void SetReducedMotion(bool on)
    {
        ReducedMotion = on;
        SavingData.SetData(SavingData.REDUCED_MOTION, on ? 1 : 0);
        Apply();
    }

    public void SetLargeMarks(bool on)
    {
        LargeMarks = on;
        SavingData.SetData(SavingData.LARGE_MARKS, on ? 1 : 0);
        Apply();
    }

    private void Apply()
    {
        SoundController.Instance?.SetLevels(EffectsLevel, MusicLevel);
        Changed?.Invoke();
    }

    private static float Level(float level) => Math.Clamp(float.IsFinite(level) ? level : 0f, 0f, 1f);

    private static int Percent(float level) => (int)MathF.Round(level * 100f);
}
