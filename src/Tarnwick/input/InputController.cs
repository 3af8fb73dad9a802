using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Turns touches into drags of reserve pieces and of the axe, for the board in GamePlay and for the
/// tutorial's filters in Tutorial; every other state ignores them. The back key acts by state.
/// </summary>
public sealed class InputController : ComponentSingleton<InputController>
{
    public SceneNode _mousePointer = null!;
    public Vector3 _shiftPointer;
    public Camera? _camera;
    internal int _numberDragBlock;
    internal bool _dragBlock;
    internal bool _dragAxe;

    private GameController _gameController = null!;
    private WorldComtroller _worldComtroller = null!;
    private GUIController _guiController = null!;
    private ITutorialInput? _tutorial;
    private Axe _axe = null!;
    private bool _subscribed;

    protected internal override void OnEnable() => Subscribe(true);

    protected internal override void OnDisable() => Subscribe(false);

    protected internal override void OnDestroy()
    {
        Subscribe(false);
        base.OnDestroy();
    }

    protected internal override void Start()
    {
        _gameController = GameController.Required;
        _worldComtroller = WorldComtroller.Required;
        _guiController = GUIController.Required;
        _axe = Axe.Required;
        foreach (var t in Scene.FindAll<ITutorialInput>()) { _tutorial = t; break; }
        _camera ??= Scene.Camera;
    }

    private void Subscribe(bool on)
    {
        if (on == _subscribed) return;
        _subscribed = on;
        var input = Scene.Input;
        if (on)
        {
            input.TouchStart += On_TouchStart;
            input.TouchDown += On_TouchDown;
            input.TouchUp += On_TouchUp;
        }
        else
        {
            input.TouchStart -= On_TouchStart;
            input.TouchDown -= On_TouchDown;
            input.TouchUp -= On_TouchUp;
        }
    }

    private EGameState State => _gameController.GameState;

    /// <summary>Bound to the press of a reserve piece's control, which is named by its slot number.</summary>
    public void DragBlock()
    {
        if (_dragBlock || _dragAxe) return;
        var position = PlacePointer(Scene.Input.PointerPosition);
        var state = State;
        if (state != EGameState.GamePlay && (state != EGameState.Tutorial || _tutorial is null)) return;
        if (!TryControlNumber(out var number)) return;

        _numberDragBlock = number;
        if (state == EGameState.GamePlay)
        {
            _dragBlock = true;
            _worldComtroller.DragBlock(number, position);
        }
        else if (_tutorial!.DragBlock(number, position)) _dragBlock = true;
    }

    /// <summary>Bound to the press of the axe's control.</summary>
    public void DragAxe()
    {
        if (_dragBlock || _dragAxe) return;
        var position = PlacePointer(Scene.Input.PointerPosition);
        switch (State)
        {
            case EGameState.GamePlay:
                if (!_axe.AvailableAxe()) return;
                _dragAxe = true;
                _worldComtroller.DragAxe(position);
                break;
            case EGameState.Tutorial when _tutorial is not null:
                _dragAxe = true;
                _tutorial.DragAxe(position);
                break;
        }
    }

    public void On_TouchStart(Gesture gesture) { }

    public void On_TouchDown(Gesture gesture)
    {
        if (gesture.Finger > 0) return;
        var position = PlacePointer(gesture.Position);
        switch (State)
        {
            case EGameState.GamePlay:
                if (_dragBlock) _worldComtroller.MoveBlock(_numberDragBlock, position);
                else if (_dragAxe) _worldComtroller.MoveAxe(position);
                break;
            case EGameState.Tutorial when _tutorial is not null:
                if (_dragBlock) _tutorial.MoveBlock(_numberDragBlock, position);
                else if (_dragAxe) _tutorial.MoveAxe(position);
                break;
        }
    }

    public void On_TouchUp(Gesture gesture)
    {
        if (gesture.Finger > 0) return;
        var position = PlacePointer(gesture.Position);
        switch (State)
        {
            case EGameState.GamePlay:
                if (_dragBlock)
                {
                    _worldComtroller.DropBlock(_numberDragBlock, position);
                    _dragBlock = false;
                    _numberDragBlock = -1;
                }
                else if (_dragAxe)
                {
                    _worldComtroller.DropAxe(position);
                    _dragAxe = false;
                }
                break;
            case EGameState.Tutorial when _tutorial is not null:
                if (_dragBlock)
                {
                    _tutorial.DropBlock(_numberDragBlock, position);
                    _numberDragBlock = -1;
                    _dragBlock = false;
                }
                else if (_dragAxe)
                {
                    _tutorial.DropAxe(position);
                    _dragAxe = false;
                }
                else _tutorial.TapToContinue();
                break;
        }
    }

    protected internal override void Update()
    {
        if (!Scene.Input.BackPressed) return;
        switch (State)
        {
            case EGameState.Menu:
                // The leaderboard stands over the menu: back closes it rather than the app.
                if (LeaderboardScreen.Instance is { IsOpen: true } leaderboard) leaderboard.Close();
                else Engine.App.Quit();
                break;
            case EGameState.GameWait:
            case EGameState.GamePlay:
                _guiController.OnPauseOpen();
                break;
            case EGameState.GameOver:
                // During the start-up delay the state is GameOver too, with no game-over screen to close:
                // closing it then would throw away a saved game.
                if (_guiController.GameOverScreenShown) _guiController.OnGameOverClose();
                break;
            case EGameState.Pause:
                _guiController.OnPauseCloseGame();
                break;
            case EGameState.WhileContinue:
                _guiController.OnContinueClose();
                break;
            case EGameState.Settings:
                _guiController.OnSettingsClose();
                break;
            case EGameState.Replay:
                ReplayPlayer.Instance?.OnLeave();
                break;
        }
    }

    /// <summary>Puts the pointer object under the finger and returns its place in its parent's frame.</summary>
    private Vector2 PlacePointer(Vector2 screen)
    {
        var camera = _camera ?? Scene.Camera;
        var world = camera.ScreenToWorld(new Vector3(screen, 0f)) + _shiftPointer;
        _mousePointer.WorldPosition = world;
        var local = _mousePointer.LocalPosition;
        return new Vector2(local.X, local.Y);
    }

    private bool TryControlNumber(out int number)
    {
        var name = UiEvents.CurrentControl?.Name ?? "";
        if (int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out number)) return true;
        Engine.Log.Error($"[InputController] the reserve control \"{name}\" is not named by a slot number");
        return false;
    }
}
