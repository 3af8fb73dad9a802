using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>Brings a headless game to a screen the way a player would, with taps and drags.</summary>
internal static class FlowDriver
{
    /// <summary>Long enough for any screen change to finish sliding (0.38 s, game over 0.3 s later).</summary>
    public const float Settle = 0.8f;

    /// <summary>A host with extra components (scripted services) added before the scene wakes.</summary>
    public static HeadlessHost StartWith(Action<SceneNode> addServices, int seed = 1, IPreferenceStore? prefs = null, GameSettings? settings = null)
    {
        var host = new HeadlessHost(seed, prefs, settings, load: false);
        var services = host.Scene.CreateNode("ScriptedServices");
        addServices(services);
        // A scripted lesson stands in for the real one, which the flow would otherwise find first.
        if (services.GetComponent<ITutorialRunner>() is not null) RemoveLesson(host);
        host.Scene.Load();
        return host;
    }

    /// <summary>A host whose scene has no lesson at all.</summary>
    public static HeadlessHost StartWithoutLesson(int seed = 1) => StartWith(_ => { }, seed, removeLesson: true);

    private static HeadlessHost StartWith(Action<SceneNode> addServices, int seed, bool removeLesson)
    {
        var host = new HeadlessHost(seed, load: false);
        addServices(host.Scene.CreateNode("ScriptedServices"));
        if (removeLesson) RemoveLesson(host);
        host.Scene.Load();
        return host;
    }

    private static void RemoveLesson(HeadlessHost host) => host.Game.Tutorial.Node.Destroy();

    /// <summary>
    /// Up to the live menu. With <paramref name="lessonDone"/> the player has had the lesson before,
    /// so Play goes to a game as it does on every later launch; without it the store is left untouched.
    /// </summary>
    public static void ToMenu(HeadlessHost host, bool lessonDone = true)
    {
        host.Step(GameController.StartupDelay + 0.05f);
        Assert.Equal(EGameState.Menu, host.State);
        if (lessonDone) SavingData.SetData(SavingData.TUTORIAL, 0);
    }

    public static void TapAndSettle(HeadlessHost host, string control)
    {
        host.Tap(control);
        host.Step(Settle);
    }

    /// <summary>Writes a saved game into the store as the game itself would (value and check).</summary>
    public static void SeedSave(BoardPlan plan) => SeedSaveText(plan.ToJson());

    public static void SeedSaveText(string record)
    {
        SavingData.SetData(SavingData.SAVE_LAST_GAME, record);
        SavingData.SetData(SavingData.SAVE_IS_AVAILABLE, 1);
    }

    /// <summary>From start-up: menu, play, a new game, and the board at rest.</summary>
    public static void PlayNewGame(HeadlessHost host)
    {
        ToMenu(host);
        host.Tap("Menu/Play");
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay), "the new game never came to rest");
        host.Step(Settle);
    }

    /// <summary>From start-up: the plan is the saved game; menu, play, continue.</summary>
    public static void ContinuePlan(HeadlessHost host, BoardPlan plan)
    {
        ToMenu(host);
        SeedSave(plan);
        TapAndSettle(host, "Menu/Play");
        Assert.Equal(EGameState.WhileContinue, host.State);
        TapAndSettle(host, "Continue/Continue");
        Assert.Equal(EGameState.GamePlay, host.State);
    }

    /// <summary>Continues <see cref="BoardPlan.LongSlideToGroup"/> and drops slot 0: the board then
    /// resolves for about 1.4 s before it scores.</summary>
    public static void ToLongResolution(HeadlessHost host)
    {
        ContinuePlan(host, BoardPlan.LongSlideToGroup());
        host.DragSlot(0, HeadlessHost.PlaceCentre(0, 0));
        Assert.Equal(EGameState.GameWait, host.State);
    }

    /// <summary>Continues a nearly full board and fills its last square: the game-over screen.</summary>
    public static void ToGameOver(HeadlessHost host, BoardPlan? plan = null)
    {
        ContinuePlan(host, plan ?? BoardPlan.NearlyFull());
        host.DragSlot(0, HeadlessHost.PlaceCentre(0, 0));
        Assert.True(host.StepUntil(() => host.State == EGameState.GameOver, 5f), "the full board did not end the game");
        host.Step(Settle);
        Assert.True(host.Game.IsShown("GameOver"));
    }

    public static int SaveFlag() => SavingData.GetData(SavingData.SAVE_IS_AVAILABLE);

    public static string Cell(Block? block) =>
        block is null ? "0:0" : block.ColorNumber.ToString(CultureInfo.InvariantCulture) + ":" + block.Direction.ToString(CultureInfo.InvariantCulture);

    public static string[,] BoardCells(HeadlessHost host)
    {
        var board = host.Game.Board;
        var cells = new string[board.HeightBoard, board.WidthBoard];
        for (var r = 0; r < board.HeightBoard; r++)
            for (var c = 0; c < board.WidthBoard; c++) cells[r, c] = Cell(board.BlockAt(r, c));
        return cells;
    }

    public static string SlotText(BlockReserve slot)
    {
        var parts = new string[4];
        for (var b = 0; b < 4; b++)
            parts[b] = slot._colorNumber[b].ToString(CultureInfo.InvariantCulture) + ":" + slot._direction[b].ToString(CultureInfo.InvariantCulture);
        return string.Join(",", parts);
    }

    public static string[] SlotTexts(HeadlessHost host) => host.Game.Slots.Select(SlotText).ToArray();

    public static string[] PlanSlotTexts(BoardPlan plan) =>
        Enumerable.Range(0, 6).Select(k => string.Join(",", Enumerable.Range(0, 4).Select(b =>
            plan.SlotColors[k][b].ToString(CultureInfo.InvariantCulture) + ":" + plan.SlotDirections[k][b].ToString(CultureInfo.InvariantCulture)))).ToArray();

    /// <summary>The first free 2 x 2 square, scanning rows from the bottom, or null.</summary>
    public static (int Row, int Column)? FirstFreeSquare(HeadlessHost host)
    {
        var board = host.Game.Board;
        for (var r = 0; r < board.HeightBoard - 1; r++)
            for (var c = 0; c < board.WidthBoard - 1; c++)
                if (board.BlockAt(r, c) is null && board.BlockAt(r + 1, c) is null
                    && board.BlockAt(r, c + 1) is null && board.BlockAt(r + 1, c + 1) is null)
                    return (r, c);
        return null;
    }

    /// <summary>The first 2 x 2 square holding at least one block, or null.</summary>
    public static (int Row, int Column)? FirstSquareWithBlock(HeadlessHost host)
    {
        var board = host.Game.Board;
        for (var r = 0; r < board.HeightBoard - 1; r++)
            for (var c = 0; c < board.WidthBoard - 1; c++)
                if (board.BlockAt(r, c) is not null || board.BlockAt(r + 1, c) is not null
                    || board.BlockAt(r, c + 1) is not null || board.BlockAt(r + 1, c + 1) is not null)
                    return (r, c);
        return null;
    }

    /// <summary>The size of the largest orthogonally connected one-colour set on the board.</summary>
    public static int LargestGroup(HeadlessHost host)
    {
        var board = host.Game.Board;
        int h = board.HeightBoard, w = board.WidthBoard;
        var seen = new bool[h, w];
        var best = 0;
        for (var r = 0; r < h; r++)
            for (var c = 0; c < w; c++)
            {
                if (seen[r, c] || board.BlockAt(r, c) is not { } start) continue;
                var size = 0;
                var stack = new Stack<(int, int)>();
                stack.Push((r, c));
                seen[r, c] = true;
                while (stack.Count > 0)
                {
                    var (i, j) = stack.Pop();
                    size++;
                    foreach (var (di, dj) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                    {
                        int ni = i + di, nj = j + dj;
                        if (ni < 0 || nj < 0 || ni >= h || nj >= w || seen[ni, nj]) continue;
                        if (board.BlockAt(ni, nj) is { } other && other.ColorNumber == start.ColorNumber)
                        {
                            seen[ni, nj] = true;
                            stack.Push((ni, nj));
                        }
                    }
                }
                best = Math.Max(best, size);
            }
        return best;
    }

    /// <summary>The screen point of a place in the drag layer.</summary>
    public static Vector2 Screen(HeadlessHost host, Vector2 drag) => host.ScreenOfDrag(drag);
}
