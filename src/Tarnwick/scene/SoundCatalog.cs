namespace Tarnwick;

/// <summary>The clip table and music playlist by name, with the lengths the headless host assumes.
/// The desktop makes the real sounds under these names and reports their true lengths.</summary>
public static class SoundCatalog
{
    public const int ChainClips = 12;
    public const int SlideClip = 12;
    public const int ClickClip = 13;
    public const int PopClip = 14;
    public const int GameOverClip = 15;

    /// <summary>Clip k is the k-th group of a chain; 6 and 7 are also the pick-up and drop sounds. The
    /// interface sounds come after twelve chain steps, so a long chain keeps rising instead of playing them.</summary>
    public static readonly (string Name, float Length)[] Effects =
    [
        ("chain_0", 0.55f), ("chain_1", 0.55f), ("chain_2", 0.55f), ("chain_3", 0.55f),
        ("chain_4", 0.55f), ("chain_5", 0.55f), ("chain_6", 0.2f), ("chain_7", 0.2f),
        ("chain_8", 0.55f), ("chain_9", 0.55f), ("chain_10", 0.55f), ("chain_11", 0.55f),
        ("ui_slide", 0.3f), ("ui_click", 0.08f), ("ui_pop", 0.15f), ("game_over", 1.2f),
    ];

    public static readonly (string Name, float Length) StepBack = ("step_back", 0.35f);

    public static readonly (string Name, float Length)[] Music = [("music_0", 36f), ("music_1", 40f)];
}
