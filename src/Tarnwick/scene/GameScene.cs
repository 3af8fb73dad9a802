using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The built game scene and the handles that hosts and tests need into it.</summary>
public sealed class GameScene
{
    internal GameScene(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    public GameController GameController { get; internal set; } = null!;
    public GUIController Gui { get; internal set; } = null!;
    public GUIAnimator Animator { get; internal set; } = null!;
    public WorldComtroller Board { get; internal set; } = null!;
    public InputController Input { get; internal set; } = null!;
    public SoundController Sound { get; internal set; } = null!;
    public SaveGameProcess SaveGame { get; internal set; } = null!;
    public Trash Trash { get; internal set; } = null!;
    public Axe Axe { get; internal set; } = null!;
    public Informer Informer { get; internal set; } = null!;
    public ScreenGate Gate { get; internal set; } = null!;
    public KeyboardCursor Cursor { get; internal set; } = null!;
    public MenuFocus Focus { get; internal set; } = null!;
    public LastInput LastInput { get; internal set; } = null!;
    public SkinsShop Skins { get; internal set; } = null!;
    public Tutorial Tutorial { get; internal set; } = null!;
    public BlockReserve[] Slots { get; internal set; } = [];
    public ServiceViews Services { get; internal set; } = null!;

    /// <summary>The places of the tall and the wide arrangement, and which one stands now.</summary>
    public ScreenLayout Layout { get; } = new();

    /// <summary>The layer whose origin is the board's lower-left corner; drags are measured in it.</summary>
    public SceneNode DragLayer { get; internal set; } = null!;

    /// <summary>The screens by name: "Menu", "Game", "Continue", "Pause", "GameOver", "Settings", "Skins", "Consent", "Tutorial", "Dim".</summary>
    public IReadOnlyDictionary<string, SceneNode> Screens => _screens;

    /// <summary>Every control by its path name, for example "Menu/Play" or "Game/Pause".</summary>
    public IReadOnlyDictionary<string, Button> Controls => _controls;

    internal readonly Dictionary<string, SceneNode> _screens = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Button> _controls = new(StringComparer.Ordinal);

    public Button Control(string path) =>
        _controls.TryGetValue(path, out var b) ? b : throw new KeyNotFoundException($"No control \"{path}\".");

    /// <summary>A screen counts as shown while it is on the canvas and not faded out.</summary>
    public bool IsShown(string screen)
    {
        var node = _screens[screen];
        return node.ActiveInHierarchy && node.Alpha > 0.5f
            && Math.Abs(node.LocalPosition.X) < 400f && Math.Abs(node.LocalPosition.Y) < 750f;
    }
}
