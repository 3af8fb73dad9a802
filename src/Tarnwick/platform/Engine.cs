namespace Tarnwick.Platform;

/// <summary>
/// The running scene's services, reached from static code (the settings store, the masked numbers)
/// the way an engine's globals are. One scene runs at a time; the host binds it when it builds it.
/// </summary>
public static class Engine
{
    private static Scene? _scene;

    public static Scene Scene => _scene ?? throw new InvalidOperationException("No scene is running.");

    public static bool HasScene => _scene is not null;

    public static PlatformServices Services => Scene.Services;
    public static IPreferenceStore Prefs => Scene.Services.Prefs;
    public static GameRandom Random => Scene.Services.Random;
    public static DebugLog Log => Scene.Services.Log;
    public static Localization Localization => Scene.Services.Localization;
    public static App App => Scene.Services.App;
    public static GameClock Clock => Scene.Clock;

    public static void Bind(Scene? scene) => _scene = scene;

    /// <summary>Makes a new scene the running one; the previous one is torn down first, so its
    /// single instances give way to the new scene's.</summary>
    public static void Replace(Scene scene)
    {
        if (_scene is not null && _scene != scene) _scene.Unload();
        _scene = scene;
    }

    /// <summary>Tears the scene down if it is the running one.</summary>
    public static void Release(Scene scene)
    {
        if (_scene != scene) return;
        scene.Unload();
        _scene = null;
    }
}
