/*
 * Turns seeded random numbers into saved-game texts and judges how a headless game treats each
 * one. Run builds a valid record, lets a mutator rewrite it, and hands the text to RunCase, which
 * resets the board, stores the text, asks for the offer, continues the game and compares the
 * result. The mutators are small lambdas over two kinds of helper: some edit the parsed JSON, so
 * only values go wrong, and others cut or splice the raw text. One host and one random stream
 * serve the whole run, so a case depends on the draws made before it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarnwick.Testing;

/// <summary>
/// Feeds the saved-game reader valid records spoilt in every way a file can be spoilt (characters
/// flipped, members dropped or doubled, wrong types, numbers out of range or beyond 32 bits, truncation,
/// a wrong check, a finished board...), most of them stored with a matching check as if the game had
/// written them. For each it asks the game whether the record can be continued and then continues it,
/// as the menu and the tutorial's end do, and checks that nothing throws or logs an error, that a
/// record is either refused whole (flag wiped, a new game) or loaded exactly as written, and that the
/// game rules hold afterwards.
/// </summary>
public sealed class SavedRecordFuzzer : IDisposable
{
    /// <summary>
    /// The side of the board, equal to BoardRules.Width and BoardRules.Height but not tied to them:
    /// a change there must be repeated here, or the records built and read below no longer fit the
    /// board.
    /// </summary>
    private const int Size = 12;
    private const int Slots = SaveGameProcess.ReserveSlots;

    private readonly HeadlessHost _host;
    /// <summary>
    /// Shared by the record builder and the mutators. Repeating a reported case therefore takes the
    /// same seed and the same run up to it; starting directly at case 50 gives another record.
    /// </summary>
    private readonly Random _random;

    public SavedRecordFuzzer(int seed)
    {
        _random = new Random(seed);
        _host = new HeadlessHost(seed);
        // The best score is not under test here; at its top a loaded score can never stand above it.
        SavingData.SetData(SavingData.BEST_SCORE, int.MaxValue);
        // Moves the host's clock past the startup delay, with 0.1 to spare, before the first case
        // touches the board.
        _host.Step(GameController.StartupDelay + 0.1f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Every mutator, each with the outcome it must have.</summary>
    public static IReadOnlyList<RecordMutator> Mutators { get; } = MakeMutators();

    /// <summary>Runs <paramref name="cases"/> cases, the mutators taken in turn, or only the one given.</summary>
    public RecordFuzzResult Run(int cases, RecordMutator? only = null)
    {
        var failures = new List<string>();
        int loaded = 0, refused = 0;
        for (var i = 0; i < cases; i++)
        {
            // Taking the mutators by index modulo their count spreads the cases evenly: any run of
            // at least Mutators.Count cases tries each of them once or more.
            var mutator = only ?? Mutators[i % Mutators.Count];
            var valid = ValidRecord();
            string? text;
            // A mutator that throws is reported as a failure of its own and the case is skipped,
            // so it enters neither the loaded nor the refused count and the two may add up to less
            // than the number of cases.
            try { text = mutator.Apply(valid, _random); }
            catch (Exception e) { failures.Add($"case {i} ({mutator.Name}): the mutator failed: {e.Message}"); continue; }
            var failure = RunCase(mutator, text, out var didLoad);
            // Counts what happened, not whether it was right: a case that fails before it reaches
            // the load counts as refused.
            if (didLoad) loaded++; else refused++;
            // At 20 entries further case failures are no longer listed, but the cases still run
            // and are still counted.
            if (failure is not null && failures.Count < 20)
                failures.Add($"case {i} ({mutator.Name}): {failure}; record: {Shorten(text)}");
        }
        return new RecordFuzzResult(cases, loaded, refused, failures);
    }

    private string? RunCase(RecordMutator mutator, string? text, out bool loaded)
    {
        // Set first because each early return and the catch below leave it as it stands; it turns
        // true only once an offered record has reached the expected state's check.
        loaded = false;
        var game = _host.Game;
        // The log runs on through all cases, so the count is remembered here and only errors added
        // by this case are held against it.
        var errors = _host.Log.ErrorCount;
        try
        {
            // The previous case left its board and state behind. Both are put back to an empty
            // board in the menu before the new record is stored, so that the offer is asked for as
            // the menu would ask.
            game.Board.ResetField();
            game.GameController.GameState = EGameState.Menu;
            Store(text, mutator.KeepsCheck);

            var offered = game.SaveGame.HasUsableSave();
            // For RecordOutcome.Either neither of these two tests applies; the offer itself then
            // decides which set of checks the case goes through below.
            if (mutator.Outcome == RecordOutcome.Loads && !offered) return "a good record was not offered";
            if (mutator.Outcome == RecordOutcome.Refused && offered) return "a record that cannot be used was offered";
            if (!offered && SavingData.GetData(SavingData.SAVE_IS_AVAILABLE) != 0) return "a refused record kept its flag";

            // Continue it anyway: the tutorial's end continues a flagged game without the question.
            if (!offered) SavingData.SetData(SavingData.SAVE_IS_AVAILABLE, 1);
            game.Board.StartGame(false);
            var state = game.GameController.GameState;
            if (offered)
            {
                loaded = true;
                // A full board saved while it was still moving goes on moving once continued.
                var moving = !game.Board.HasFreePlace() && !game.Board.IsStill();
                // With a free place, or with a full board already at rest, moving is false and
                // GamePlay is expected; only a full board that is not still must come back in
                // GameWait.
                if (state != (moving ? EGameState.GameWait : EGameState.GamePlay)) return $"a loaded record left the state {state}";
                // The text cannot be null here: only the mutator without a record returns null,
                // and since its outcome is Refused an offer has already ended the case.
                var mismatch = CompareWithRecord(text!);
                if (mismatch is not null) return mismatch;
            }
            else if (state != EGameState.GameWait) return $"a refused record did not start a new game (state {state})";
            else if (SavingData.GetData(SavingData.SAVE_IS_AVAILABLE) != 0) return "continuing a refused record kept its flag";

            // The rules are checked after both paths, on the loaded board as well as on the new
            // game that replaced a refused record.
            var broken = GameInvariants.CheckRules(game);
            if (broken is not null) return broken;
            if (_host.Log.ErrorCount != errors) return "logged at error level";
            return null;
        }
        catch (Exception e)
        {
            // Any exception becomes the failure text of this one case, so the run goes on with the
            // next.
            return "threw " + e.GetType().Name + ": " + e.Message;
        }
    }

    private void Store(string? text, bool keepsCheck)
    {
        // Three ways to store: no value at all, a value with its matching check through
        // SavingData, or a value whose check belongs to another text. The flag is set in each
        // case, so a refusal must come from the record and not from a missing flag.
        if (text is null) _host.Prefs.DeleteKey(SavingData.SAVE_LAST_GAME);
        else if (keepsCheck) SavingData.SetData(SavingData.SAVE_LAST_GAME, text);
        else
        {
            // Written as the game would, then the value alone changed outside it.
            SavingData.SetData(SavingData.SAVE_LAST_GAME, text + " ");
            // Goes straight to the preferences, past SavingData, so the check stored one line
            // earlier still belongs to the text with the extra space.
            _host.Prefs.SetString(SavingData.SAVE_LAST_GAME, text);
        }
        SavingData.SetData(SavingData.SAVE_IS_AVAILABLE, 1);
    }

    /// <summary>The board, pieces, score and bin on screen are exactly what the record says.</summary>
    private string? CompareWithRecord(string text)
    {
        var game = _host.Game;
        JsonObject json;
        try { json = (JsonObject)JsonNode.Parse(text)!; }
        catch (Exception e) { return "a record that loaded does not read as JSON here: " + e.Message; }
        var score = Number(json["Scores"]!);
        var trash = Number(json["Trash"]!);
        if (game.Gui.Score != score) return $"score {game.Gui.Score}, the record says {score}";
        if (game.Trash.Copacity != trash) return $"bin {game.Trash.Copacity}, the record says {trash}";
        var rows = json["Blocks"]!.GetValue<string>().Split(';');
        for (var r = 0; r < Size; r++)
        {
            var cells = rows[r].Split(',');
            for (var c = 0; c < Size; c++)
            {
                // An empty cell may carry a direction in the record, yet it must show as no block:
                // "0:3" is wanted as "0:0", while "2:3" is wanted as it stands.
                var (color, direction) = Cell(cells[c]);
                var block = game.Board.BlockAt(r, c);
                var shown = block is null ? "0:0" : Text(block.ColorNumber, block.Direction);
                var wanted = color > 0 ? Text(color, direction) : "0:0";
                if (shown != wanted) return $"cell ({r}, {c}) holds {shown}, the record says {cells[c]}";
            }
        }
        var pieces = json["ReserveBlocks"]!.GetValue<string>().Split(';');
        for (var k = 0; k < Slots; k++)
        {
            var blocks = pieces[k].Split(',');
            for (var b = 0; b < 4; b++)
            {
                // Unlike board cells, piece blocks are compared number by number, with no
                // allowance for colour 0, because a piece has no empty blocks.
                var (color, direction) = Cell(blocks[b]);
                var slot = game.Slots[k];
                if (slot._colorNumber[b] != color || slot._direction[b] != direction)
                    return $"slot {k} block {b} is {Text(slot._colorNumber[b], slot._direction[b])}, the record says {blocks[b]}";
            }
        }
        return null;
    }

    /// <summary>
    /// Accepts a number or a text holding one, so 15 and "15" both give 15. The parse allows only
    /// digits and a leading sign and throws beyond 32 bits; RunCase then reports the exception,
    /// since a record that loaded should not hold such a value.
    /// </summary>
    private static int Number(JsonNode node) =>
        int.Parse(node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : node.ToJsonString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    private static (int Color, int Direction) Cell(string text)
    {
        var parts = text.Split(':');
        return (int.Parse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture),
            int.Parse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
    }

    private static string Text(int color, int direction) =>
        color.ToString(CultureInfo.InvariantCulture) + ":" + direction.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Up to 160 characters are kept whole. A longer text becomes its first 80 and last 60 with a
    /// 5-character gap, 145 in all, so both the start and the end of a damaged record stay visible.
    /// </summary>
    private static string Shorten(string? text) =>
        text is null ? "(none)" : text.Length <= 160 ? text : text[..80] + " ... " + text[^60..];

    // ------------------------------------------------------------------ valid records

    /// <summary>A record the game could have written: a board with at least one free place, six pieces, a score, a bin count.</summary>
    private string ValidRecord()
    {
        // Drawn once per record, so the boards range from nearly empty to about four fifths full.
        var density = _random.NextDouble() * 0.8;
        var colors = new int[Size, Size];
        var directions = new int[Size, Size];
        for (var r = 0; r < Size; r++)
            for (var c = 0; c < Size; c++)
                if (_random.NextDouble() < density)
                {
                    colors[r, c] = _random.Next(1, 7);
                    directions[r, c] = _random.Next(1, 5);
                }
        // Clears one 2 x 2 square so that a piece always fits and the board is never a finished
        // game. The corner is drawn from 0 to 10, so the square's far side reaches 11 at most and
        // stays on the board.
        var fr = _random.Next(Size - 1);
        var fc = _random.Next(Size - 1);
        for (var r = fr; r < fr + 2; r++)
            for (var c = fc; c < fc + 2; c++) colors[r, c] = directions[r, c] = 0;

        var rows = new string[Size];
        for (var r = 0; r < Size; r++)
        {
            var cells = new string[Size];
            for (var c = 0; c < Size; c++) cells[c] = Text(colors[r, c], directions[r, c]);
            rows[r] = string.Join(",", cells);
        }
        var pieces = new string[Slots];
        for (var k = 0; k < Slots; k++)
        {
            var blocks = new string[4];
            for (var b = 0; b < 4; b++) blocks[b] = Text(_random.Next(1, 7), _random.Next(1, 5));
            pieces[k] = string.Join(",", blocks);
        }
        // About one record in four gets a score of exactly 0, an edge that a draw from a million
        // values would hardly ever reach.
        var score = _random.Next(4) == 0 ? 0 : _random.Next(0, 1_000_000);
        // The upper bound of Next is exclusive, hence the + 1: a completely full bin count can
        // occur as well.
        var trash = _random.Next(0, _host.Game.Trash._copacity + 1);
        return Record(score.ToString(CultureInfo.InvariantCulture), trash.ToString(CultureInfo.InvariantCulture), string.Join(";", rows), string.Join(";", pieces));
    }

    /// <summary>
    /// The numbers go in bare and the two texts in quotes without escaping, which is enough because
    /// cells hold only digits, signs and separators. Spaced relies on this too, as it treats each
    /// quote as the start or end of a text.
    /// </summary>
    private static string Record(string scores, string trash, string blocks, string reserve) =>
        "{\"Scores\":" + scores + ",\"Trash\":" + trash + ",\"Blocks\":\"" + blocks + "\",\"ReserveBlocks\":\"" + reserve + "\"}";

    // ------------------------------------------------------------------ mutators

    private static readonly string[] Members = ["Scores", "Trash", "Blocks", "ReserveBlocks"];
    /// <summary>
    /// Mixes characters that belong to a record with others that do not, so one replacement may
    /// leave it usable or ruin it; the mutators drawing from it therefore expect Either.
    /// </summary>
    private const string Noise = "0123456789:;,{}[]\"\\ -+.eE\u0000\u00e9\u0663\ufeffxnull";

    /// <summary>
    /// Runs while the static Mutators property is initialised, which by textual order is before
    /// Members gets its value. The lambdas read Members only when applied, so that is harmless;
    /// reading it directly in this list would find null. An outcome must hold for every draw:
    /// truncation, for example, keeps 0 to Length - 1 characters and so always loses the closing
    /// brace.
    /// </summary>
    private static List<RecordMutator> MakeMutators() =>
    [
        // Still a game to continue.
        new("unchanged", RecordOutcome.Loads, (t, _) => t),
        new("whitespace between the tokens", RecordOutcome.Loads, (t, r) => Spaced(t, r)),
        new("members in another order", RecordOutcome.Loads, (t, r) => Reordered(t, r)),
        new("numbers written as texts", RecordOutcome.Loads, (t, _) => WithMembers(t, j => { j["Scores"] = j["Scores"]!.ToJsonString(); j["Trash"] = j["Trash"]!.ToJsonString(); })),
        new("an empty cell with a direction", RecordOutcome.Loads, (t, r) => EditCells(t, r, "Blocks", empty: true, (_, _) => "0:" + r.Next(0, 5).ToString(CultureInfo.InvariantCulture))),
        new("the largest score", RecordOutcome.Loads, (t, _) => WithMembers(t, j => j["Scores"] = int.MaxValue)),

        // Unusable: never offered, continuing it starts a new game.
        new("no record", RecordOutcome.Refused, (_, _) => null),
        new("edited outside the game", RecordOutcome.Refused, (t, _) => t, KeepsCheck: false),
        new("truncated", RecordOutcome.Refused, (t, r) => t[..r.Next(t.Length)]),
        new("a member removed", RecordOutcome.Refused, (t, r) => WithMembers(t, j => j.Remove(Members[r.Next(Members.Length)]))),
        new("a member written twice", RecordOutcome.Refused, (t, r) => "{\"" + Members[r.Next(Members.Length)] + "\":1," + t[1..]),
        new("a member of the wrong type", RecordOutcome.Refused, (t, r) => WrongType(t, r)),
        new("a negative score", RecordOutcome.Refused, (t, r) => WithMembers(t, j => j["Scores"] = -r.Next(1, int.MaxValue))),
        new("a bin count out of range", RecordOutcome.Refused, (t, r) => WithMembers(t, j => j["Trash"] = r.Next(2) == 0 ? -r.Next(1, 100) : r.Next(4, 100))),
        new("a number beyond 32 bits", RecordOutcome.Refused, (t, r) => Huge(t, r)),
        new("a board colour out of range", RecordOutcome.Refused, (t, r) => EditCells(t, r, "Blocks", empty: false, (_, d) => Pick(r, "7", "9", "-1", "10", "2147483647") + ":" + d)),
        new("a board direction out of range", RecordOutcome.Refused, (t, r) => EditCells(t, r, "Blocks", empty: false, (c, _) => c + ":" + Pick(r, "0", "5", "7", "-1"))),
        new("an empty cell with a direction out of range", RecordOutcome.Refused, (t, r) => EditCells(t, r, "Blocks", empty: true, (_, _) => "0:" + Pick(r, "5", "7", "-1"))),
        new("a piece colour out of range", RecordOutcome.Refused, (t, r) => EditCells(t, r, "ReserveBlocks", empty: false, (_, d) => Pick(r, "0", "7", "9", "-1") + ":" + d)),
        new("a piece direction out of range", RecordOutcome.Refused, (t, r) => EditCells(t, r, "ReserveBlocks", empty: false, (c, _) => c + ":" + Pick(r, "0", "5", "7", "-1"))),
        new("a finished board", RecordOutcome.Refused, (t, r) => EditText(t, "Blocks", _ => FullBoard(r, still: true))),
        new("a full board saved while it was still clearing", RecordOutcome.Loads, (t, r) => EditText(t, "Blocks", _ => FullBoard(r, still: false))),
        new("a row more or less", RecordOutcome.Refused, (t, r) => EditText(t, r.Next(2) == 0 ? "Blocks" : "ReserveBlocks", s => ChangeCount(s, ';', r))),
        new("a cell more or less", RecordOutcome.Refused, (t, r) => EditText(t, r.Next(2) == 0 ? "Blocks" : "ReserveBlocks", s => ChangeCount(s, ',', r))),
        new("separators swapped", RecordOutcome.Refused, (t, r) => EditText(t, r.Next(2) == 0 ? "Blocks" : "ReserveBlocks", s => SwapSeparator(s, r))),
        new("a digit from another script", RecordOutcome.Refused, (t, r) => ReplaceOneDigit(t, r, '\u0663')),
        new("not an object", RecordOutcome.Refused, (t, r) => Pick(r, "[" + t + "]", "42", "\"" + t.Replace("\"", "\\\"", StringComparison.Ordinal) + "\"", "null", "true")),
        new("nested too deep", RecordOutcome.Refused, (t, r) => new string('[', 70 + r.Next(200)) + t + new string(']', 70 + r.Next(200))),
        new("text after the object", RecordOutcome.Refused, (t, r) => t + Pick(r, "x", "}", ",{}", " 1")),

        // Anything may come of these; the record loads whole or is refused whole.
        new("a character changed", RecordOutcome.Either, (t, r) => { var i = r.Next(t.Length); return t[..i] + Noise[r.Next(Noise.Length)] + t[(i + 1)..]; }),
        new("a character removed", RecordOutcome.Either, (t, r) => t.Remove(r.Next(t.Length), 1)),
        new("a span doubled", RecordOutcome.Either, (t, r) => { var i = r.Next(t.Length); var n = r.Next(1, Math.Min(40, t.Length - i) + 1); return t.Insert(i, t.Substring(i, n)); }),
        new("a span removed", RecordOutcome.Either, (t, r) => { var i = r.Next(t.Length); return t.Remove(i, r.Next(1, Math.Min(40, t.Length - i) + 1)); }),
        new("a byte-order mark in front", RecordOutcome.Either, (t, _) => "\ufeff" + t),
        new("random text", RecordOutcome.Either, (_, r) => { var b = new StringBuilder(); var n = r.Next(0, 300); for (var i = 0; i < n; i++) b.Append(Noise[r.Next(Noise.Length)]); return b.ToString(); }),
    ];

    /// <summary>Every cell filled, with random arrows: striped so that no colour touches itself (a finished
    /// game), or with random colours and a group of three along the bottom (a match still to clear).</summary>
    private static string FullBoard(Random r, bool still)
    {
        var rows = new string[Size];
        for (var i = 0; i < Size; i++)
        {
            var cells = new string[Size];
            for (var j = 0; j < Size; j++)
            {
                // On a still board the colour changes by 1 from row to row and by 2 from column to
                // column, modulo 6, so neighbours always differ: row 0 runs 1, 3, 5, 1 and row 1
                // runs 2, 4, 6, 2. Otherwise the first three cells of row 0 get colour 1, which
                // guarantees a group to clear whatever the rest draws.
                var color = still ? 1 + (i + 2 * j) % 6 : i == 0 && j < 3 ? 1 : r.Next(1, 7);
                cells[j] = Text(color, r.Next(1, 5));
            }
            rows[i] = string.Join(",", cells);
        }
        return string.Join(";", rows);
    }

    private static string Pick(Random r, params string[] options) => options[r.Next(options.Length)];

    /// <summary>
    /// Parses the record, changes it and writes it out again, so the result is always well-formed
    /// JSON and the fault lies in a member, not in the syntax. The input must be a valid record.
    /// </summary>
    private static string WithMembers(string text, Action<JsonObject> change)
    {
        var json = (JsonObject)JsonNode.Parse(text)!;
        change(json);
        return json.ToJsonString();
    }

    private static string EditText(string text, string member, Func<string, string> change) =>
        WithMembers(text, j => j[member] = change(j[member]!.GetValue<string>()));

    /// <summary>Changes one cell of a board or reserve text, a block (empty false) or an empty cell; all of them with all.</summary>
    private static string EditCells(string text, Random r, string member, bool empty, Func<string, string, string> change, bool all = false) =>
        EditText(text, member, s =>
        {
            // Splits into rows or pieces by ';' and into cells by ','. A cell counts as empty when
            // its text starts with "0:", that is, by colour alone.
            var groups = s.Split(';').Select(g => g.Split(',')).ToArray();
            var matching = new List<(int, int)>();
            for (var i = 0; i < groups.Length; i++)
                for (var j = 0; j < groups[i].Length; j++)
                    if (groups[i][j].StartsWith("0:", StringComparison.Ordinal) == empty) matching.Add((i, j));
            if (matching.Count == 0)
            {
                // No cell of that kind: make one first.
                matching.Add((r.Next(groups.Length), 0));
                // A thinly filled board may hold no block at all. A plain cell of the wanted kind
                // is put at the start of a random row, and the change below then works on it like
                // any other.
                groups[matching[0].Item1][0] = empty ? "0:0" : "1:1";
            }
            foreach (var (i, j) in all ? matching : [matching[r.Next(matching.Count)]])
            {
                var parts = groups[i][j].Split(':');
                groups[i][j] = change(parts[0], parts[1]);
            }
            return string.Join(";", groups.Select(g => string.Join(",", g)));
        });

    private static string ChangeCount(string text, char separator, Random r)
    {
        // A row or piece is dropped or an existing one repeated, so 12 rows become 11 or 13. Each
        // copied row is valid in itself, and only the count can give the record away.
        if (separator == ';')
        {
            var rows = text.Split(';').ToList();
            if (r.Next(2) == 0) rows.RemoveAt(r.Next(rows.Count));
            else rows.Insert(r.Next(rows.Count + 1), rows[r.Next(rows.Count)]);
            return string.Join(";", rows);
        }
        var groups = text.Split(';').Select(g => g.Split(',').ToList()).ToArray();
        var row = groups[r.Next(groups.Length)];
        // Only one row is touched: a board row ends with 11 or 13 cells, a piece with 3 or 5
        // blocks, while the number of rows stays right.
        if (r.Next(2) == 0) row.RemoveAt(r.Next(row.Count));
        else row.Insert(r.Next(row.Count + 1), "0:0");
        return string.Join(";", groups.Select(g => string.Join(",", g)));
    }

    private static string SwapSeparator(string text, Random r)
    {
        char[] separators = [';', ',', ':'];
        var from = separators[r.Next(3)];
        // Steps one or two places on in the three separators, never back to the same one: from ','
        // at index 1 it gives (1 + 1 + 0) % 3 = 2, ':', or (1 + 1 + 1) % 3 = 0, ';'.
        var to = separators[(Array.IndexOf(separators, from) + 1 + r.Next(2)) % 3];
        var places = Enumerable.Range(0, text.Length).Where(i => text[i] == from).ToArray();
        if (places.Length == 0) return text + to;
        var at = places[r.Next(places.Length)];
        return text[..at] + to + text[(at + 1)..];
    }

    private static string ReplaceOneDigit(string text, Random r, char with)
    {
        // Searches the whole record, so the digit may sit in a bare number or inside a cell. The
        // text must hold at least one digit, which a valid record does through its score.
        var places = Enumerable.Range(0, text.Length).Where(i => char.IsAsciiDigit(text[i])).ToArray();
        var at = places[r.Next(places.Length)];
        return text[..at] + with + text[(at + 1)..];
    }

    private static string WrongType(string text, Random r)
    {
        var member = Members[r.Next(Members.Length)];
        var isNumber = member is "Scores" or "Trash";
        // The values for numbers include quoted texts, because a quoted integer is allowed and
        // only a text that is not a plain integer must be refused. 1e3 is there although it equals
        // a whole number: the notation alone makes it unusable.
        var value = isNumber ? Pick(r, "\"x\"", "null", "true", "[]", "{}", "1.5", "1e3", "\"\"", "\" 7\"") : Pick(r, "5", "null", "false", "[]", "{}");
        var json = (JsonObject)JsonNode.Parse(text)!;
        json[member] = JsonNode.Parse(value);
        return json.ToJsonString();
    }

    private static string Huge(string text, Random r)
    {
        // The first two lie one step outside the 32-bit range, which ends at 2147483647 and
        // -2147483648. The last two exceed 64 bits as well, and 400 nines are too large even for a
        // double.
        var digits = Pick(r, "2147483648", "-2147483649", "99999999999", "1" + new string('0', 30), new string('9', 400));
        var where = r.Next(3);
        if (where == 0) return ReplaceNumber(text, "Scores", digits);
        if (where == 1) return ReplaceNumber(text, "Trash", digits);
        return HugeCellNumber(text, r, digits);
    }

    private static string ReplaceNumber(string text, string member, string digits)
    {
        var json = (JsonObject)JsonNode.Parse(text)!;
        var parts = new List<string>();
        // Puts the object together by hand so that the digits reach the text exactly as given,
        // without passing through a numeric type that could not hold them.
        foreach (var (name, node) in json)
            parts.Add("\"" + name + "\":" + (name == member ? digits : node!.ToJsonString()));
        return "{" + string.Join(",", parts) + "}";
    }

    /// <summary>The direction of one cell or piece block replaced by the digits.</summary>
    private static string HugeCellNumber(string text, Random r, string digits) =>
        EditText(text, r.Next(2) == 0 ? "Blocks" : "ReserveBlocks", s =>
        {
            // Takes the first colon at or after a random position. A position behind the last
            // colon finds none, and the first colon of the text is used instead.
            var at = s.IndexOf(':', r.Next(s.Length));
            if (at < 0) at = s.IndexOf(':', StringComparison.Ordinal);
            // Skips exactly one character after the colon, as directions in a valid record have
            // one digit: "3:2,4:1" becomes "3:2147483648,4:1".
            return s[..(at + 1)] + digits + s[(at + 2)..];
        });

    private static string Spaced(string text, Random r)
    {
        var b = new StringBuilder();
        var inString = false;
        foreach (var ch in text)
        {
            if (ch == '"') inString = !inString;
            // The "or" parts form a single pattern, so !inString covers all four characters.
            // Commas and colons inside the board and piece texts must stay untouched, since a
            // space there would change a cell and not just the layout.
            var structural = !inString && ch is '{' or '}' or ':' or ',';
            if (structural && r.Next(2) == 0) b.Append(Pick(r, " ", "\n", "\t", "\r\n  "));
            b.Append(ch);
            if (structural && r.Next(2) == 0) b.Append(Pick(r, " ", "\n", "\t"));
        }
        return b.ToString();
    }

    private static string Reordered(string text, Random r)
    {
        var json = (JsonObject)JsonNode.Parse(text)!;
        // Sorting by a random key shuffles the members. The old order can come up again by chance,
        // which does no harm because the record must load either way.
        var pairs = json.Select(p => "\"" + p.Key + "\":" + p.Value!.ToJsonString()).OrderBy(_ => r.Next()).ToArray();
        return "{" + string.Join(",", pairs) + "}";
    }
}
