using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Bench;

/// <summary>
/// A seeded player for the headless host: in GamePlay it takes a random slot to a random free 2 x 2
/// place, waits for the board to come to rest, and after game over taps "play again". It plays only
/// legal moves and never uses the bin or the axe, so every game ends when the board fills up.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>Far more frames than any game of 144 cells needs; a game that runs past this is stuck.</summary>
    public const long MaxFramesPerGame = 2_000_000;

    private const int MoveFrames = 4;
    private const int Places = (DenseBoard.Size - 1) * (DenseBoard.Size - 1);

    private readonly HeadlessHost _host;
    private readonly Random _random;
    private readonly bool _gestures;
    private readonly int[] _freeRows = new int[Places];
    private readonly int[] _freeColumns = new int[Places];

    public AutoplayBot(HeadlessHost host, int seed, bool gestures)
    {
        _host = host;
        _random = new Random(seed);
        _gestures = gestures;
    }

    public long Placements { get; private set; }

    public long Frames => _host.Scene.Clock.FrameCount;

    /// <summary>From the start-up delay through the menu into the first game.</summary>
    public void EnterFirstGame()
    {
        StepUntil(() => _host.State == EGameState.Menu, "the menu");
        // These runs measure games, not the first run's lesson.
        SavingData.SetData(SavingData.TUTORIAL, 0);
        _host.Tap("Menu/Play");
        StepUntil(() => _host.State == EGameState.GamePlay, "the first game");
    }

    /// <summary>Plays the current game to game over.</summary>
    public void PlayToGameOver()
    {
        var start = Frames;
        while (_host.State != EGameState.GameOver)
        {
            if (Frames - start > MaxFramesPerGame)
                throw new InvalidOperationException($"a game ran past {MaxFramesPerGame} frames in state {_host.State}");
            if (_host.State == EGameState.GamePlay && TryPlace()) continue;
            _host.StepFrames(1);
        }
    }

    /// <summary>From game over into the next game through the game-over screen's "play again".</summary>
    public void Restart()
    {
        // The panel slides in with an overshoot; tap it once it has come to rest.
        var panel = _host.Game.Screens["GameOver"];
        StepUntil(() => _host.Game.IsShown("GameOver") && panel.GetComponent<TweenPosition>() is not { Enabled: true }, "the game-over screen");
        // The headless recorder keeps every sound ever played; a long run keeps only the current game's.
        _host.Audio.Clear();
        _host.Tap("GameOver/Restart");
        StepUntil(() => _host.State == EGameState.GamePlay, "the next game");
    }

    private bool TryPlace()
    {
        var board = _host.Game.Board;
        var n = 0;
        for (var r = 0; r < board.HeightBoard - 1; r++)
            for (var c = 0; c < board.WidthBoard - 1; c++)
                if (board.BlockAt(r, c) is null && board.BlockAt(r + 1, c) is null
                    && board.BlockAt(r, c + 1) is null && board.BlockAt(r + 1, c + 1) is null)
                {
                    _freeRows[n] = r;
                    _freeColumns[n] = c;
                    n++;
                }
        if (n == 0) return false;

        var slot = _random.Next(_host.Game.Slots.Length);
        var pick = _random.Next(n);
        var target = HeadlessHost.PlaceCentre(_freeRows[pick], _freeColumns[pick]);
        if (_gestures) _host.DragSlot(slot, target);
        else DragThroughBoard(slot, target);
        Placements++;

        // The drop starts the slide at once; wait until the board is at rest again or full.
        while (_host.State != EGameState.GamePlay && _host.State != EGameState.GameOver) _host.StepFrames(1);
        return true;
    }

    /// <summary>The drag as the input controller drives it, one touch update a frame, without the
    /// touch routing: pick up, glide to the place until the smoothed piece sits on it, drop.</summary>
    private void DragThroughBoard(int slot, Vector2 target)
    {
        var board = _host.Game.Board;
        var start = GameSceneBuilder.SlotPlacesIn(_host.Arrangement)[slot];
        board.DragBlock(slot, start);
        _host.StepFrames(1);
        for (var i = 1; i <= MoveFrames; i++)
        {
            board.MoveBlock(slot, i == 1 ? Vector2.Lerp(start, target, 0.5f) : target);
            _host.StepFrames(1);
        }
        board.DropBlock(slot, target);
    }

    private void StepUntil(Func<bool> condition, string what)
    {
        if (!_host.StepUntil(condition, 60f))
            throw new InvalidOperationException($"did not reach {what} within 60 s of game time (state {_host.State})");
    }
}
