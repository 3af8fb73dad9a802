/*
 * Pins down the text in which a game is saved and how that text is read back. Known games are laid
 * directly on the board and saved to compare the exact record, or saved by one host and continued
 * by another on the same preference store. Records made by hand, from BoardPlan or from the small
 * text helpers, are then seeded to test the edges of the allowed values and the many ways a record
 * can be unusable. A refused record must leave no trace in the new game, which AssertFreshGame
 * checks for both places where a record is judged: on Play and again on Continue.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>The saved-game record: its exact text, the round trip, and records that cannot be used.</summary>
public class SavedGameTests
{
    /// <summary>
    /// Twelve cells of one row, each as colour:direction; an empty cell is 0:0.
    /// </summary>
    private const string EmptyRow = "0:0,0:0,0:0,0:0,0:0,0:0,0:0,0:0,0:0,0:0,0:0,0:0";

    /// <summary>
    /// Each slot starts one colour later than the slot before it, so pieces saved in the wrong
    /// order or swapped blocks change the text.
    /// </summary>
    private static readonly int[][] KnownSlotColors = [[1, 2, 3, 4], [2, 3, 4, 5], [3, 4, 5, 6], [4, 5, 6, 1], [5, 6, 1, 2], [6, 1, 2, 3]];
    private static readonly int[] KnownSlotDirections = [1, 2, 3, 4];
    /// <summary>
    /// The same six pieces as the two arrays above, with slots parted by semicolons and blocks by
    /// commas. The arrays and this text must be changed together.
    /// </summary>
    private const string KnownReserve = "1:1,2:2,3:3,4:4;2:1,3:2,4:3,5:4;3:1,4:2,5:3,6:4;4:1,5:2,6:3,1:4;5:1,6:2,1:3,2:4;6:1,1:2,2:3,3:4";

    private static string SavedText() => SavingData.GetStringData(SavingData.SAVE_LAST_GAME);

    /// <summary>Puts a known game on the board without any save involved: blocks, pieces, score, bin.</summary>
    private static void LayKnownGame(HeadlessHost host, params (int Row, int Column, int Color, int Direction)[] blocks)
    {
        var board = host.Game.Board;
        var grid = new BoardBlockStepBack[board.HeightBoard, board.WidthBoard];
        // Fills the grid with blank entries first, so that cells not named in the blocks are saved
        // as 0:0.
        for (var r = 0; r < board.HeightBoard; r++)
            for (var c = 0; c < board.WidthBoard; c++) grid[r, c] = new BoardBlockStepBack();
        foreach (var (row, column, color, direction) in blocks) grid[row, column] = new BoardBlockStepBack { _color = color, _direction = direction };
        var reserve = KnownSlotColors.Select(colors => new BlockReserveStepBack { _colors = colors, _directions = KnownSlotDirections }).ToArray();
        // Loads the board and the pieces; score and bin are held elsewhere and have to be set
        // separately to reach the values 12 and 2 in the record.
        board.LoadOldGame(grid, reserve);
        host.Game.Gui.UpdateScoreValue(12);
        host.Game.Trash.LoadGame(2);
    }

    /// <summary>
    /// The blocks sit in the four corners and at (5, 7), each with its own text, so a swap of rows
    /// and columns or a reversed order shows. Row 0 comes first: 2:3 must be the eighth cell of the
    /// sixth row.
    /// </summary>
    [Fact]
    public void TheRecordOfAKnownBoardIsExactlyThisText()
    {
        using var host = new HeadlessHost();
        FlowDriver.ToMenu(host);
        LayKnownGame(host, (0, 0, 3, 2), (0, 11, 1, 4), (5, 7, 2, 3), (11, 0, 6, 1), (11, 11, 4, 4));

        host.Game.Board.SaveData();

        var blocks = string.Join(";",
            "3:2,0:0,0:0,0:0,0:0,0:0,0:0,0:0,0:0,0:0,0:0,1:4",
            EmptyRow, EmptyRow, EmptyRow, EmptyRow,
            "0:0,0:0,0:0,0:0,0:0,0:0,0:0,2:3,0:0,0:0,0:0,0:0",
            EmptyRow, EmptyRow, EmptyRow, EmptyRow, EmptyRow,
            "6:1,0:0,0:0,0:0,0:0,0:0,0:0,0:0,0:0,0:0,0:0,4:4");
        Assert.Equal("{\"Scores\":12,\"Trash\":2,\"Blocks\":\"" + blocks + "\",\"ReserveBlocks\":\"" + KnownReserve + "\"}", SavedText());
        // Twelve rows with 11 commas each give 132, and 11 semicolons part the rows.
        Assert.Equal(132, blocks.Count(ch => ch == ','));
        Assert.Equal(11, blocks.Count(ch => ch == ';'));
        Assert.Equal(1, FlowDriver.SaveFlag());
    }

    [Fact]
    public void SavingTwiceWithoutAMoveGivesTheSameText()
    {
        using var host = new HeadlessHost(seed: 13);
        FlowDriver.PlayNewGame(host);
        host.Game.Board.SaveData();
        var first = SavedText();
        // A second of play time passes between the saves, so nothing that runs on while the board
        // is at rest may leak into the record.
        host.Step(1f);
        host.Game.Board.SaveData();
        Assert.Equal(first, SavedText());
        Assert.StartsWith("{\"Scores\":", first, StringComparison.Ordinal);
    }

    /// <summary>
    /// Without any blocks the record must still spell out all 12 rows, and a blank board must be
    /// offered and loaded like any other.
    /// </summary>
    [Fact]
    public void AnEmptyBoardSavesOnlyEmptyCellsAndComesBackEmptyWithItsPieces()
    {
        var prefs = new MemoryPreferenceStore();
        using (var host = new HeadlessHost(prefs: prefs))
        {
            FlowDriver.ToMenu(host);
            LayKnownGame(host);
            host.Game.Board.SaveData();
            Assert.Equal("{\"Scores\":12,\"Trash\":2,\"Blocks\":\"" + string.Join(";", Enumerable.Repeat(EmptyRow, 12)) + "\",\"ReserveBlocks\":\"" + KnownReserve + "\"}", SavedText());
        }

        using var again = new HeadlessHost(prefs: prefs);
        FlowDriver.ToMenu(again);
        FlowDriver.TapAndSettle(again, "Menu/Play");
        FlowDriver.TapAndSettle(again, "Continue/Continue");
        Assert.Equal(0, again.Game.Board.BlockCount);
        Assert.Equal(KnownReserve, string.Join(";", FlowDriver.SlotTexts(again)));
        Assert.Equal(12, again.Game.Gui.Score);
        Assert.Equal(2, again.Game.Trash.Copacity);
    }

    /// <summary>
    /// Covers an empty, a partly used and a full bin, since zero could be mistaken for a missing
    /// value.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void AGameLeftForTheMenuComesBackWhole(int trash)
    {
        var prefs = new MemoryPreferenceStore();
        // Declared outside the using block, because they are compared after the first host has
        // been disposed.
        string[,] board;
        string[] slots;
        int score;
        using (var host = new HeadlessHost(seed: 17, prefs: prefs))
        {
            FlowDriver.ContinuePlan(host, new BoardPlan().Block(6, 3, 2, 1).Block(6, 4, 5, 4).WithScore(57).WithTrash(trash));
            host.DragSlot(1, HeadlessHost.PlaceCentre(0, 0));
            // Waits until the drop has resolved, so the values noted below are those of a board at
            // rest.
            Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 5f));
            board = FlowDriver.BoardCells(host);
            slots = FlowDriver.SlotTexts(host);
            score = host.Game.Gui.Score;
            FlowDriver.TapAndSettle(host, "Game/Pause");
            FlowDriver.TapAndSettle(host, "Pause/Menu");
        }

        // A different seed from the first host: equal pieces can then come from the record and not
        // from the same run of random numbers.
        using var again = new HeadlessHost(seed: 99, prefs: prefs);
        FlowDriver.ToMenu(again);
        FlowDriver.TapAndSettle(again, "Menu/Play");
        FlowDriver.TapAndSettle(again, "Continue/Continue");

        Assert.Equal(EGameState.GamePlay, again.State);
        Assert.Equal(board, FlowDriver.BoardCells(again));
        Assert.Equal(slots, FlowDriver.SlotTexts(again));
        Assert.Equal(score, again.Game.Gui.Score);
        // The label is checked besides the number, so a score that was loaded but not shown would
        // fail. The drop itself cleared nothing, hence still 57.
        Assert.Equal("57", again.Game.Screens["Game"].Find("Score")!.GetRequired<Label>().Text);
        Assert.Equal(trash, again.Game.Trash.Copacity);
        // The record stays continuable until it is overwritten or wiped.
        Assert.Equal(1, FlowDriver.SaveFlag());
    }

    /// <summary>
    /// The members are given in reverse order, with spaces and a line break between them, while the
    /// game writes a fixed order without gaps.
    /// </summary>
    [Fact]
    public void MemberOrderAndWhitespaceDoNotMatterWhenReading()
    {
        var plan = new BoardPlan().Block(3, 3, 4, 2).WithScore(9).WithTrash(1);
        using var host = new HeadlessHost();
        FlowDriver.ToMenu(host);
        FlowDriver.SeedSaveText("{ \"ReserveBlocks\" : \"" + plan.ReserveText() + "\",\n  \"Blocks\": \"" + plan.BlocksText() + "\", \"Trash\" : 1 , \"Scores\":9 }");
        FlowDriver.TapAndSettle(host, "Menu/Play");
        FlowDriver.TapAndSettle(host, "Continue/Continue");
        Assert.Equal(plan.Cells(), FlowDriver.BoardCells(host));
        Assert.Equal(9, host.Game.Gui.Score);
        Assert.Equal(1, host.Game.Trash.Copacity);
    }

    // ------------------------------------------------------------------ records that cannot be used

    private static BoardPlan Unusable => new BoardPlan().Block(4, 4, 2, 3).Block(9, 1, 5, 1).WithScore(777).WithTrash(1);

    /// <summary>
    /// Values are inserted as raw JSON, so a case can put a wrong type in any place; text values
    /// have to go through Quoted first.
    /// </summary>
    private static string Record(string scores, string trash, string blocks, string reserve) =>
        "{\"Scores\":" + scores + ",\"Trash\":" + trash + ",\"Blocks\":" + blocks + ",\"ReserveBlocks\":" + reserve + "}";

    private static string Quoted(string text) => "\"" + text + "\"";

    /// <summary>
    /// Spoils the blocks alone and keeps the other members valid, so a refusal can be put down to
    /// them. WithReserve does the same for the pieces.
    /// </summary>
    private static string WithBlocks(string blocks) => Record("777", "1", Quoted(blocks), Quoted(Unusable.ReserveText()));

    private static string WithReserve(string reserve) => Record("777", "1", Quoted(Unusable.BlocksText()), Quoted(reserve));

    /// <summary>
    /// Unusable builds a new plan each time it is read, so a change made for one case does not
    /// reach the next.
    /// </summary>
    private static string[] Rows => Unusable.BlocksText().Split(';');

    /// <summary>Every cell filled: no 2 x 2 place is left, the game is over.</summary>
    private static BoardPlan Full()
    {
        // Fills the last free square with the pattern's own colours, so no group is left that
        // could clear and make room.
        var plan = BoardPlan.NearlyFull();
        for (var r = 0; r < 2; r++)
            for (var c = 0; c < 2; c++) plan.Block(r, c, BoardPlan.PatternColor(r, c), 1);
        return plan;
    }

    /// <summary>
    /// Each entry holds a label, the record, the score and bin count expected after loading, and
    /// the text of cell (4, 4). In the first one the cell is stored as 0:3 and has to come back as
    /// 0:0, since a direction means nothing without a block.
    /// </summary>
    public static TheoryData<string, string, int, int, string> UsableEdges => new()
    {
        { "an empty cell keeps no direction", Unusable.Block(4, 4, 0, 3).ToJson(), 777, 1, "0:0" },
        { "the largest score", Unusable.WithScore(int.MaxValue).ToJson(), int.MaxValue, 1, "2:3" },
        { "an empty bin", Unusable.WithTrash(0).ToJson(), 777, 0, "2:3" },
        { "a full bin", Unusable.WithTrash(3).ToJson(), 777, 3, "2:3" },
        { "one free place left", BoardPlan.NearlyFull().WithScore(5).ToJson(), 5, 3, FlowDriverCell(4, 4) },
    };

    /// <summary>
    /// The pattern's blocks have direction 1, so the expected text is the colour followed by that.
    /// </summary>
    private static string FlowDriverCell(int row, int column) =>
        BoardPlan.PatternColor(row, column).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":1";

    [Theory]
    [MemberData(nameof(UsableEdges))]
    public void RecordsAtTheEdgesOfTheRangesAreOfferedAndLoaded(string what, string record, int score, int trash, string cell)
    {
        using var host = new HeadlessHost(seed: 3);
        FlowDriver.ToMenu(host);
        FlowDriver.SeedSaveText(record);
        FlowDriver.TapAndSettle(host, "Menu/Play");
        // The label is passed as the message, so a failure names the record that was not offered.
        Assert.True(host.State == EGameState.WhileContinue, what);
        FlowDriver.TapAndSettle(host, "Continue/Continue");
        Assert.Equal(EGameState.GamePlay, host.State);
        Assert.Equal(score, host.Game.Gui.Score);
        Assert.Equal(trash, host.Game.Trash.Copacity);
        Assert.Equal(cell, FlowDriver.Cell(host.Game.Board.BlockAt(4, 4)));
    }

    private static string[] Pieces => Unusable.ReserveText().Split(';');

    /// <summary>
    /// Pairs a label with a record. Two values are instructions to Store and not records: null
    /// raises the flag without storing a text, and "tampered" edits a valid text after it was
    /// stored.
    /// </summary>
    public static TheoryData<string, string?> UnusableRecords
    {
        get
        {
            var good = Unusable.ToJson();
            var blocks = Quoted(Unusable.BlocksText());
            var reserve = Quoted(Unusable.ReserveText());
            // Replaces the final 0:0 of the last row. The error comes after 143 good cells, so a
            // reader that filled the board as it went would leave blocks behind.
            var lastCellBad = Unusable.BlocksText()[..^3] + "1:x";
            // The slices count characters: a block is three long, four with its comma. So r[4..]
            // drops the first cell and leaves 11, while r[3..] keeps the comma and swaps that cell
            // for another text. Rows 3 and 6 are blank in the plan, so their length is known.
            return new TheoryData<string, string?>
            {
                { "no record", null },
                { "empty text", "" },
                { "edited outside the game", "tampered" },
                { "not JSON", "{\"Scores\":12," },
                { "not JSON at all", "hello" },
                { "text after the object", good + " x" },
                { "a member twice", "{\"Scores\":1," + good[1..] },
                { "nested too deep", new string('[', 100) + new string(']', 100) },
                { "array", "[1,2,3]" },
                { "number", "42" },
                { "string", "\"text\"" },
                { "null", "null" },
                { "no Scores", good.Replace("\"Scores\":777,", "", StringComparison.Ordinal) },
                { "no Trash", good.Replace("\"Trash\":1,", "", StringComparison.Ordinal) },
                { "no Blocks", "{\"Scores\":777,\"Trash\":1,\"ReserveBlocks\":" + reserve + "}" },
                { "no ReserveBlocks", "{\"Scores\":777,\"Trash\":1,\"Blocks\":" + blocks + "}" },
                { "fractional score", Record("1.5", "1", blocks, reserve) },
                { "exponent score", Record("1e3", "1", blocks, reserve) },
                { "score beyond 32 bits", Record("99999999999", "1", blocks, reserve) },
                { "text score", Record("\"abc\"", "1", blocks, reserve) },
                { "boolean trash", Record("777", "true", blocks, reserve) },
                { "null trash", Record("777", "null", blocks, reserve) },
                { "blocks as a number", Record("777", "1", "5", reserve) },
                { "reserve as an object", Record("777", "1", blocks, "{}") },
                { "11 rows", WithBlocks(string.Join(";", Rows.Take(11))) },
                { "13 rows", WithBlocks(string.Join(";", Rows.Append(Rows[0]))) },
                { "a row of 11 cells", WithBlocks(string.Join(";", Rows.Select((r, i) => i == 6 ? r[4..] : r))) },
                { "a row of 13 cells", WithBlocks(string.Join(";", Rows.Select((r, i) => i == 6 ? r + ",0:0" : r))) },
                { "a cell without colon", WithBlocks(string.Join(";", Rows.Select((r, i) => i == 3 ? "7" + r[3..] : r))) },
                { "a cell with three parts", WithBlocks(string.Join(";", Rows.Select((r, i) => i == 3 ? "1:2:3" + r[3..] : r))) },
                { "the last cell not a number", WithBlocks(lastCellBad) },
                { "5 pieces", WithReserve(string.Join(";", Pieces.Take(5))) },
                { "7 pieces", WithReserve(string.Join(";", Pieces.Append(Pieces[0]))) },
                { "a piece of 3 blocks", WithReserve(string.Join(";", Pieces.Select((p, i) => i == 2 ? p[4..] : p))) },
                { "a block not a number", WithReserve(string.Join(";", Pieces.Select((p, i) => i == 5 ? "x:y" + p[3..] : p))) },
                // Well formed and past its check, but with numbers the game never writes.
                { "a block of colour 7", Unusable.Block(4, 4, 7, 3).ToJson() },
                { "a block of colour 9", Unusable.Block(4, 4, 9, 3).ToJson() },
                { "a block of colour -1", Unusable.Block(4, 4, -1, 3).ToJson() },
                { "a block of direction 0", Unusable.Block(4, 4, 2, 0).ToJson() },
                { "a block of direction 7", Unusable.Block(4, 4, 2, 7).ToJson() },
                { "an empty cell of direction 5", Unusable.Block(4, 4, 0, 5).ToJson() },
                { "a piece block of colour 0", Unusable.Slot(2, [1, 0, 3, 4], [3, 3, 4, 4]).ToJson() },
                { "a piece block of colour 9", Unusable.Slot(2, [1, 9, 3, 4], [3, 3, 4, 4]).ToJson() },
                { "a piece block of direction 0", Unusable.Slot(5, [1, 2, 3, 4], [3, 0, 4, 4]).ToJson() },
                { "a piece block of direction 7", Unusable.Slot(5, [1, 2, 3, 4], [3, 7, 4, 4]).ToJson() },
                { "negative score", Unusable.WithScore(-5).ToJson() },
                { "trash -1", Unusable.WithTrash(-1).ToJson() },
                { "trash above the bin's capacity", Unusable.WithTrash(4).ToJson() },
                { "trash 99", Unusable.WithTrash(99).ToJson() },
                { "a finished game: no free place", Full().ToJson() },
            };
        }
    }

    /// <summary>
    /// Puts the record in place with the flag raised, so that a refusal is due to the text and not
    /// to a missing flag.
    /// </summary>
    private static void Store(HeadlessHost host, string? record)
    {
        if (record == "tampered")
        {
            FlowDriver.SeedSave(Unusable);
            // Writes past SavingData straight into the store, so the text is still well formed but
            // no longer agrees with what was saved along with it.
            host.Prefs.SetString(SavingData.SAVE_LAST_GAME, Unusable.ToJson().Replace("777", "778", StringComparison.Ordinal));
        }
        else if (record is null) SavingData.SetData(SavingData.SAVE_IS_AVAILABLE, 1);
        else FlowDriver.SeedSaveText(record);
    }

    /// <summary>
    /// BlocksOnStart is 0 so that a new game begins on a blank board; any block found afterwards
    /// must have come from the record.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnusableRecords))]
    public void AnUnusableRecordIsNotOfferedPlayStartsANewGameWipesTheFlagAndLogsOneLine(string what, string? record)
    {
        using var host = new HeadlessHost(seed: 3, settings: GameSettings.Default with { BlocksOnStart = 0 });
        FlowDriver.ToMenu(host);
        Store(host, record);
        // Taken after seeding and before the tap, so the single new line counted later belongs to
        // the refusal.
        var lines = host.Log.Recent.Count;

        // The record is judged before the question: there is none, Play goes straight into a new game.
        host.Tap("Menu/Play");
        host.Step(FlowDriver.Settle);

        Assert.Equal(EGameState.GamePlay, host.State);
        AssertFreshGame(host, what, lines);
    }

    /// <summary>
    /// The record was good when the question was asked and is spoilt while it is open. Continue
    /// must therefore judge it again and fall back to a new game, as Play does.
    /// </summary>
    [Theory]
    [InlineData("{\"Scores\":12,")]
    [InlineData("tampered")]
    public void ARecordSpoiltAfterTheQuestionStillStartsANewGameOnContinue(string record)
    {
        using var host = new HeadlessHost(seed: 3, settings: GameSettings.Default with { BlocksOnStart = 0 });
        FlowDriver.ToMenu(host);
        FlowDriver.SeedSave(Unusable);
        FlowDriver.TapAndSettle(host, "Menu/Play");
        Assert.Equal(EGameState.WhileContinue, host.State);
        Store(host, record);
        var lines = host.Log.Recent.Count;

        host.Tap("Continue/Continue");
        host.Step(FlowDriver.Settle);

        Assert.Equal(EGameState.GamePlay, host.State);
        AssertFreshGame(host, record, lines);
    }

    /// <summary>
    /// Expects a host whose new games start without blocks, and the log count from just before the
    /// tap.
    /// </summary>
    private static void AssertFreshGame(HeadlessHost host, string what, int lines)
    {
        // Nothing of the record reached the game: an empty new board, fresh pieces, score 0, a full bin.
        Assert.Equal(0, host.Game.Board.BlockCount);
        Assert.Equal(0, host.Game.Gui.Score);
        Assert.Equal(3, host.Game.Trash.Copacity);
        // Works with the fixed seed of the callers, which gives pieces that differ from the
        // plan's.
        Assert.NotEqual(FlowDriver.PlanSlotTexts(Unusable), FlowDriver.SlotTexts(host));
        Assert.Equal(0, FlowDriver.SaveFlag());
        // Exactly one more line: a refusal is neither silent nor reported twice.
        Assert.Equal(lines + 1, host.Log.Recent.Count);
        Assert.Contains("saved game", host.Log.Recent.Last(), StringComparison.Ordinal);
        Assert.True(host.Game.IsShown("Game"), what);

        // The new game plays like any other.
        host.DragSlot(0, HeadlessHost.PlaceCentre(4, 4));
        // (4, 4) held a block in the refused record, so a full piece of four landing there also
        // shows that the place is really free.
        Assert.Equal(4, host.Game.Board.BlockCount);
    }
}
