using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Turns touches into drags of reserve pieces and of the axe, for the board in GamePlay and for the
/// tutorial's filters in Tutorial; every other state ignores them. The back key acts by state, unless
/// an overlay is up: then it belongs to the top-most overlay alone.
/// A finger lifted from a drag while the game could not take the drop (behind the pause, during the
/// lesson's step switch) is kept, never lost: it is delivered as soon as the game can take it again.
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
    private ScreenGate? _gate;
    private bool _subscribed;

    // A finger lifted from a drag in a state that takes no drop, and where it was lifted.
    private bool _releasePending;
    private Vector2 _releasePosition;

    /// <summary>A drag's finger was lifted while the game could not take it; it waits to be delivered.</summary>
    public bool ReleasePending => _releasePending;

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
        _gate = ScreenGate.Instance;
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

    /// <summary>A piece or the axe is being dragged.</summary>
    public bool Holding => _dragBlock || _dragAxe;

    /// <summary>A reserve piece is being dragged.</summary>
    public bool HoldingBlock => _dragBlock;

    /// <summary>
    /// Sends the piece or the axe being dragged in a game home, as a let-go where nothing could be
    /// taken does: nothing is placed, binned or struck. The finger's lift that follows finds nothing
    /// held and does nothing. False when nothing is held, or outside a game.
    /// </summary>
    public bool PutBack()
    {
        if ((!_dragBlock && !_dragAxe) || State != EGameState.GamePlay) return false;
        if (_dragBlock) _worldComtroller.ReturnBlock(_numberDragBlock);
        else _worldComtroller.ReturnAxe();
        _dragBlock = false;
        _dragAxe = false;
        _numberDragBlock = -1;
        _releasePending = false;
        return true;
    }

    /// <summary>Bound to the press of a reserve piece's control, which is named by its slot number.</summary>
    public void DragBlock()
    {
        DeliverPendingRelease();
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
        DeliverPendingRelease();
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
        // The touch that resumed the game (the pause screen's button) must not carry the piece let go behind it.
        DeliverPendingRelease();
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
        // A lift that finds an earlier release still waiting is that release's end, not a tap of its own.
        if (DeliverPendingRelease()) return;
        var position = PlacePointer(gesture.Position);
        switch (State)
        {
            case EGameState.GamePlay when (_dragBlock || _dragAxe) && _gate?.TopOverlay() is not null:
                // A card or panel came up over the board while the piece was held (a key pressed its
                // button): the release is the overlay's, so the piece goes home and nothing is played beneath it.
                if (_dragBlock) _worldComtroller.ReturnBlock(_numberDragBlock);
                else _worldComtroller.ReturnAxe();
                _dragBlock = false;
                _dragAxe = false;
                _numberDragBlock = -1;
                break;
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
                // A tap on an overlay (the console over the lesson) is the overlay's, not the lesson's.
                else if (_gate?.TopOverlay() is null) _tutorial.TapToContinue();
                break;
            default:
                if (_dragBlock || _dragAxe)
                {
                    _releasePending = true;
                    _releasePosition = position;
                }
                break;
        }
    }

    protected internal override void Update()
    {
        DeliverPendingRelease();
        if (!Scene.Input.BackPressed) return;
        if (_gate?.TopOverlay() is { } overlay)
        {
            overlay.Back?.Invoke();
            return;
        }
        switch (State)
        {
            case EGameState.Menu:
                Engine.App.Quit();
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

    /// <summary>
    /// Hands on a release that came while no drop could be taken. Back in the lesson, it is the drop the
    /// lesson was waiting for, taken where the finger was lifted. Anywhere else (the game resumed from the
    /// pause, the menu) it only sends the piece or the axe home: the player let go without seeing the
    /// board, so nothing is placed, binned or struck.
    /// </summary>
    private bool DeliverPendingRelease()
    {
        if (!_releasePending) return false;
        if (!_dragBlock && !_dragAxe)
        {
            _releasePending = false;
            return false;
        }
        var state = State;
        if (state is EGameState.Pause or EGameState.TutorialWait) return false;
        _releasePending = false;
        if (state == EGameState.Tutorial && _tutorial is not null)
        {
            if (_dragBlock) _tutorial.DropBlock(_numberDragBlock, _releasePosition);
            else _tutorial.DropAxe(_releasePosition);
        }
        else if (_dragBlock) _worldComtroller.ReturnBlock(_numberDragBlock);
        else _worldComtroller.ReturnAxe();
        _dragBlock = false;
        _dragAxe = false;
        _numberDragBlock = -1;
        return true;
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
