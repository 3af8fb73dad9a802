using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarnwick;

/// <summary>
/// Writes the game in progress (score, bin, board, the six reserve pieces) as one JSON record into the
/// settings store, and puts it back on the board when the player continues.
/// Record: {"Scores":N,"Trash":N,"Blocks":"c:d,c:d;...","ReserveBlocks":"c:d,...;..."}.
/// </summary>
public sealed class SaveGameProcess : ComponentSingleton<SaveGameProcess>
{
    public const int ReserveSlots = 6;
    public const int MaxColor = 6;
    public const int MaxDirection = 4;

    public JsonObject savingData = new();
    private BoardBlock[,]? _blocks;
    private BlockReserve[]? _reserveBlocks;

    public void SaveGame(BoardBlock[,] blocks, BlockReserve[] blockReserve)
    {
        _blocks = blocks;
        _reserveBlocks = blockReserve;
        savingData = new JsonObject
        {
            ["Scores"] = GUIController.Instance?.Score ?? 0,
            ["Trash"] = Trash.Instance?.Copacity ?? 0,
            ["Blocks"] = PackingField(),
            ["ReserveBlocks"] = PackingReserveBlocks(),
        };
        SavingData.SetData(SavingData.SAVE_LAST_GAME, savingData.ToJsonString());
        SavingData.SetData(SavingData.SAVE_IS_AVAILABLE, 1);
    }

    /// <summary>The same record from the rules' numbers: the game a chain still being shown will end on.</summary>
    public void SaveGame(BoardRules rules)
    {
        savingData = new JsonObject
        {
            ["Scores"] = rules.Score,
            ["Trash"] = rules.Throws,
            ["Blocks"] = PackBoard(rules),
            ["ReserveBlocks"] = PackPieces(rules),
        };
        SavingData.SetData(SavingData.SAVE_LAST_GAME, savingData.ToJsonString());
        SavingData.SetData(SavingData.SAVE_IS_AVAILABLE, 1);
    }

    /// <summary>The board packed as the record's "Blocks": rows from the bottom split by ';', cells "colour:direction" by ','.</summary>
    public static string PackBoard(BoardRules rules)
    {
        var text = new StringBuilder(BoardRules.Cells * 4);
        for (var i = 0; i < BoardRules.Height; i++)
        {
            if (i > 0) text.Append(';');
            for (var j = 0; j < BoardRules.Width; j++)
            {
                if (j > 0) text.Append(',');
                AppendCell(text, rules.ColorAt(i, j), rules.DirectionAt(i, j));
            }
        }
        return text.ToString();
    }

    /// <summary>The six pieces packed as the record's "ReserveBlocks".</summary>
    public static string PackPieces(BoardRules rules)
    {
        var text = new StringBuilder(ReserveSlots * 16);
        for (var k = 0; k < ReserveSlots; k++)
        {
            if (k > 0) text.Append(';');
            for (var b = 0; b < 4; b++)
            {
                if (b > 0) text.Append(',');
                AppendCell(text, rules.SlotColor(k, b), rules.SlotDirection(k, b));
            }
        }
        return text.ToString();
    }

    /// <summary>
    /// Puts the saved game back: score, bin, board and slots. A record that cannot be used (missing,
    /// failed its check, not a JSON object, a member missing or not a whole number, a board or reserve of
    /// the wrong size, a number out of range, a finished game) is not half-loaded: nothing is touched, the flag is wiped, one line is logged and
    /// the result is false, so the board starts a new game instead.
    /// </summary>
    public bool LoadGame()
    {
        var board = WorldComtroller.Required;
        var text = SavingData.GetStringData(SavingData.SAVE_LAST_GAME);
        if (!TryRead(text, board.HeightBoard, board.WidthBoard, out var record, out var why))
        {
            Platform.Engine.Log.Warning("[SaveGameProcess] the saved game cannot be used (" + why + "): a new game starts instead");
            WipeSaveData();
            return false;
        }
        savingData = record.Json;
        GUIController.Instance?.UpdateScoreValue(record.Score);
        Trash.Instance?.LoadGame(record.Trash);
        board.LoadOldGame(record.Board, record.Reserve);
        return true;
    }

    public void WipeSaveData() => SavingData.SetData(SavingData.SAVE_IS_AVAILABLE, 0);

    public string PackingField()
    {
        if (_blocks is null) return "";
        var board = WorldComtroller.Instance;
        var height = board?.HeightBoard ?? _blocks.GetLength(0);
        var width = board?.WidthBoard ?? _blocks.GetLength(1);
        if (height <= 0) return "";
        var text = new StringBuilder(height * width * 4);
        for (var i = 0; i < height; i++)
        {
            if (i > 0) text.Append(';');
            for (var j = 0; j < width; j++)
            {
                if (j > 0) text.Append(',');
                var block = _blocks[i, j]._block;
                AppendCell(text, block?.ColorNumber ?? 0, block?.Direction ?? 0);
            }
        }
        return text.ToString();
    }

    public string PackingReserveBlocks()
    {
        if (_reserveBlocks is null) return "";
        var text = new StringBuilder(ReserveSlots * 16);
        for (var k = 0; k < ReserveSlots; k++)
        {
            if (k > 0) text.Append(';');
            var slot = k < _reserveBlocks.Length ? _reserveBlocks[k] : null;
            for (var b = 0; b < 4; b++)
            {
                if (b > 0) text.Append(',');
                AppendCell(text, slot is null ? 0 : slot._colorNumber[b], slot is null ? 0 : slot._direction[b]);
            }
        }
        return text.ToString();
    }

    public BoardBlockStepBack[,] UnackingField(string data, int row, int collumn)
    {
        var grid = new BoardBlockStepBack[row, collumn];
        var rows = data.Split(';');
        for (var i = 0; i < row; i++)
        {
            var cells = rows[i].Split(',');
            for (var j = 0; j < collumn; j++)
            {
                var parts = cells[j].Split(':');
                grid[i, j] = new BoardBlockStepBack { _color = ParseInt(parts[0]), _direction = ParseInt(parts[1]) };
            }
        }
        return grid;
    }

    public BlockReserveStepBack[] UnackingReserveBlocks(string data)
    {
        var slots = new BlockReserveStepBack[ReserveSlots];
        var texts = data.Split(';');
        for (var k = 0; k < ReserveSlots; k++)
        {
            var record = new BlockReserveStepBack { _colors = new int[4], _directions = new int[4] };
            var blocks = texts[k].Split(',');
            for (var b = 0; b < 4; b++)
            {
                var parts = blocks[b].Split(':');
                record._colors[b] = ParseInt(parts[0]);
                record._directions[b] = ParseInt(parts[1]);
            }
            slots[k] = record;
        }
        return slots;
    }

    private static void AppendCell(StringBuilder text, int color, int direction) =>
        text.Append(color.ToString(CultureInfo.InvariantCulture)).Append(':').Append(direction.ToString(CultureInfo.InvariantCulture));

    private static int ParseInt(string text) => int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    private sealed record Record(JsonObject Json, int Score, int Trash, BoardBlockStepBack[,] Board, BlockReserveStepBack[] Reserve);

    private bool TryRead(string text, int height, int width, out Record record, out string why)
    {
        record = null!;
        if (string.IsNullOrEmpty(text)) { why = "no record"; return false; }

        JsonObject json;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject obj) { why = "not a JSON object"; return false; }
            // The members are read lazily; count them here so that a member written twice fails now,
            // as an unusable record, rather than later as an exception out of the continue button.
            _ = obj.Count;
            json = obj;
        }
        catch (JsonException) { why = "not JSON"; return false; }
        catch (ArgumentException) { why = "a member appears twice"; return false; }

        if (!TryMemberInt(json, "Scores", out var score, out why) || !TryMemberInt(json, "Trash", out var trash, out why)) return false;
        if (!TryMemberText(json, "Blocks", out var blocks, out why) || !TryMemberText(json, "ReserveBlocks", out var reserve, out why)) return false;
        if (!IsGrid(blocks, height, width)) { why = $"the board is not {height} x {width} cells of colour:direction"; return false; }
        if (!IsGrid(reserve, ReserveSlots, 4)) { why = "the reserve is not six pieces of four blocks"; return false; }

        // A record can pass its check and still hold numbers the game never writes. Loaded as they
        // stand they give invisible blocks that fill cells, pieces that never match, a bin drawn with a
        // picture that does not exist or a score that counts down: none of that is a game to continue.
        if (score < 0) { why = "the score is negative"; return false; }
        var capacity = Trash.Instance?._copacity ?? int.MaxValue;
        if (trash < 0 || trash > capacity) { why = $"the bin count {trash} is outside 0 to {capacity}"; return false; }

        var board = UnackingField(blocks, height, width);
        foreach (var cell in board)
            if (!IsBoardCell(cell._color, cell._direction)) { why = $"the board holds a cell {cell._color}:{cell._direction}"; return false; }
        var pieces = UnackingReserveBlocks(reserve);
        foreach (var piece in pieces)
            for (var b = 0; b < 4; b++)
                if (!IsBlock(piece._colors[b], piece._directions[b])) { why = $"a piece holds a block {piece._colors[b]}:{piece._directions[b]}"; return false; }
        // A board without a free 2 x 2 place is a finished game: continuing it would show a board on
        // which nothing can be played and that never ends.
        if (!HasFreePlace(board)) { why = "the game is finished: no free place is left"; return false; }

        record = new Record(json, score, trash, board, pieces);
        why = "";
        return true;
    }

    /// <summary>
    /// Whether a saved game exists that can be continued: the flag is set and the record is usable and
    /// not finished. A flag whose record cannot be used is wiped here, with one logged line, so the
    /// player is never asked about a game that would not come back.
    /// </summary>
    public bool HasUsableSave()
    {
        if (SavingData.GetData(SavingData.SAVE_IS_AVAILABLE) == 0) return false;
        if (IsStoredRecordUsable(out var why)) return true;
        Platform.Engine.Log.Warning("[SaveGameProcess] the saved game cannot be used (" + why + "): it is not offered");
        WipeSaveData();
        return false;
    }

    /// <summary>Whether the stored record would load, and if not why; reads only, changes nothing.</summary>
    public bool IsStoredRecordUsable(out string why)
    {
        var board = WorldComtroller.Required;
        return TryRead(SavingData.GetStringData(SavingData.SAVE_LAST_GAME), board.HeightBoard, board.WidthBoard, out _, out why);
    }

    /// <summary>An empty cell (colour 0; a direction the game knows is ignored there, as the board ignores it) or a block.</summary>
    private static bool IsBoardCell(int color, int direction) =>
        color == 0 ? direction is >= 0 and <= MaxDirection : IsBlock(color, direction);

    private static bool IsBlock(int color, int direction) =>
        color is >= 1 and <= MaxColor && direction is >= 1 and <= MaxDirection;

    private static bool HasFreePlace(BoardBlockStepBack[,] board)
    {
        for (var r = 0; r + 1 < board.GetLength(0); r++)
            for (var c = 0; c + 1 < board.GetLength(1); c++)
                if (board[r, c]._color <= 0 && board[r + 1, c]._color <= 0 && board[r, c + 1]._color <= 0 && board[r + 1, c + 1]._color <= 0)
                    return true;
        return false;
    }

    private static bool TryMemberInt(JsonObject json, string name, out int value, out string why)
    {
        value = 0;
        why = "";
        if (!json.TryGetPropertyValue(name, out var node) || node is null) { why = $"\"{name}\" is missing"; return false; }
        // Taken as text and read as a whole decimal number, whether it was written as a number or a string.
        var text = node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : node.ToJsonString();
        if (!IsDecimalInt(text, out value)) { why = $"\"{name}\" is not a whole number"; return false; }
        return true;
    }

    private static bool TryMemberText(JsonObject json, string name, out string value, out string why)
    {
        value = "";
        why = "";
        if (!json.TryGetPropertyValue(name, out var node) || node is null || node.GetValueKind() != JsonValueKind.String)
        {
            why = $"\"{name}\" is missing or not a text";
            return false;
        }
        value = node.GetValue<string>();
        return true;
    }

    private static bool IsGrid(string data, int rows, int columns)
    {
        var rowTexts = data.Split(';');
        if (rowTexts.Length != rows) return false;
        foreach (var rowText in rowTexts)
        {
            var cells = rowText.Split(',');
            if (cells.Length != columns) return false;
            foreach (var cell in cells)
            {
                var parts = cell.Split(':');
                if (parts.Length != 2 || !IsDecimalInt(parts[0], out _) || !IsDecimalInt(parts[1], out _)) return false;
            }
        }
        return true;
    }

    private static bool IsDecimalInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
