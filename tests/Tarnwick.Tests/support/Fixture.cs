using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>
/// Board pictures for rule tests. A picture is a list of rows written top first, so the last line is
/// row 0; missing rows above and missing tokens on the right are empty. A token is a colour digit and
/// an arrow (^ up, &gt; right, v down, &lt; left), or ".." for an empty cell. In [InlineData] the
/// rows of one picture are joined with '|'.
/// </summary>
internal static class Fixture
{
    public const int Size = 12;

    /// <summary>Pieces that never slide on their own: each block faces another block of the piece.</summary>
    public static readonly int[] LockedDirections = [2, 4, 3, 3];

    /// <summary>A host past the start-up delay with an empty board, its state Menu.</summary>
    public static HeadlessHost Host(int seed = 1, bool showGame = false, IPreferenceStore? prefs = null)
    {
        var host = new HeadlessHost(seed, prefs, GameSettings.Default with { BlocksOnStart = 0 });
        host.Step(1.35f);
        if (showGame)
        {
            // The game screen on the canvas, so its controls take real touches; no game is started.
            host.Game.Animator.PlayTweenersGroup("MenuPlayGame");
            host.Step(0.6f);
        }
        return host;
    }

    /// <summary>Lays out a picture and the default pieces, then hands the board to the player.</summary>
    public static WorldComtroller Load(HeadlessHost host, string picture, BlockReserveStepBack[]? pieces = null)
    {
        var board = host.Game.Board;
        board.LoadOldGame(Parse(picture), pieces ?? DefaultPieces());
        host.Game.GameController.GameState = EGameState.GamePlay;
        return board;
    }

    /// <summary>Slot k holds colours k+1..k+4 (wrapping at 6), all different, in the locked pattern.</summary>
    public static BlockReserveStepBack[] DefaultPieces()
    {
        var pieces = new BlockReserveStepBack[6];
        for (var k = 0; k < pieces.Length; k++)
            pieces[k] = Piece([k % 6 + 1, (k + 1) % 6 + 1, (k + 2) % 6 + 1, (k + 3) % 6 + 1], LockedDirections);
        return pieces;
    }

    public static BlockReserveStepBack Piece(int[] colors, int[] directions) =>
        new() { _colors = (int[])colors.Clone(), _directions = (int[])directions.Clone() };

    public static BoardBlockStepBack[,] Parse(string picture)
    {
        var lines = picture.Length == 0 ? [] : picture.Split('|');
        if (lines.Length > Size) throw new ArgumentException($"A picture has at most {Size} rows.", nameof(picture));
        var cells = new BoardBlockStepBack[Size, Size];
        for (var r = 0; r < Size; r++)
            for (var c = 0; c < Size; c++)
                cells[r, c] = new BoardBlockStepBack();
        for (var i = 0; i < lines.Length; i++)
        {
            var row = lines.Length - 1 - i;
            var tokens = lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (tokens.Length > Size) throw new ArgumentException($"Row {row} has more than {Size} cells.", nameof(picture));
            for (var c = 0; c < tokens.Length; c++)
            {
                var (color, direction) = ParseToken(tokens[c]);
                cells[row, c]._color = color;
                cells[row, c]._direction = direction;
            }
        }
        return cells;
    }

    /// <summary>The picture of a copy as twelve rows, top first, every cell written out.</summary>
    public static string Picture(BoardBlockStepBack[,] cells)
    {
        var rows = new string[Size];
        for (var r = 0; r < Size; r++)
        {
            var tokens = new string[Size];
            for (var c = 0; c < Size; c++) tokens[c] = Token(cells[r, c]._color, cells[r, c]._direction);
            rows[Size - 1 - r] = string.Join(' ', tokens);
        }
        return string.Join('\n', rows);
    }

    /// <summary>A picture in the same full form as <see cref="Render"/>, for comparing.</summary>
    public static string Picture(string picture) => Picture(Parse(picture));

    /// <summary>The board as it stands, in the full form of <see cref="Picture(string)"/>.</summary>
    public static string Render(WorldComtroller board)
    {
        var rows = new string[Size];
        for (var r = 0; r < Size; r++)
        {
            var tokens = new string[Size];
            for (var c = 0; c < Size; c++)
            {
                var block = board.BlockAt(r, c);
                tokens[c] = block is null ? ".." : Token(block.ColorNumber, block.Direction);
            }
            rows[Size - 1 - r] = string.Join(' ', tokens);
        }
        return string.Join('\n', rows);
    }

    /// <summary>A picture from a rule per cell: null for an empty cell, otherwise a token.</summary>
    public static string Build(Func<int, int, string?> cell)
    {
        var rows = new string[Size];
        for (var r = 0; r < Size; r++)
        {
            var tokens = new string[Size];
            for (var c = 0; c < Size; c++) tokens[c] = cell(r, c) ?? "..";
            rows[Size - 1 - r] = string.Join(' ', tokens);
        }
        return string.Join('|', rows);
    }

    /// <summary>
    /// A board full of blocks except where <paramref name="free"/> says so. No two neighbours share a
    /// colour, so nothing matches, and every block faces the edge or another block, so nothing slides.
    /// </summary>
    public static string FullBoardExcept(Func<int, int, bool> free) => Build((r, c) =>
    {
        if (free(r, c)) return null;
        var color = (r + 2 * c) % 6 + 1;
        for (var direction = 1; direction <= 4; direction++)
        {
            var (tr, tc) = Target(r, c, direction);
            if (tr < 0 || tr >= Size || tc < 0 || tc >= Size || !free(tr, tc)) return Token(color, direction);
        }
        throw new ArgumentException($"Cell ({r}, {c}) has free cells on every side.");
    });

    public static (int Row, int Column) Target(int r, int c, int direction) => direction switch
    {
        1 => (r + 1, c),
        2 => (r, c + 1),
        3 => (r - 1, c),
        4 => (r, c - 1),
        _ => throw new ArgumentOutOfRangeException(nameof(direction)),
    };

    /// <summary>The numbers of every reserve slot, for comparing before and after.</summary>
    public static string Slots(HeadlessHost host) =>
        string.Join(" / ", host.Game.Slots.Select(s => string.Join(',', Enumerable.Range(0, 4).Select(i => Token(s._colorNumber[i], s._direction[i])))));

    public static string SlotsOf(BlockReserveStepBack[] pieces) =>
        string.Join(" / ", pieces.Select(p => string.Join(',', Enumerable.Range(0, 4).Select(i => Token(p._colors[i], p._directions[i])))));

    /// <summary>The pop-ups lent out right now, with their text and board-local place.</summary>
    public static List<(string Text, Vector3 Position, SceneNode? Parent)> Popups()
    {
        var pool = PoolCollection.GetPool("VisualizeScores") ?? throw new InvalidOperationException("no pop-up pool");
        return pool.PoolElements.Where(e => e.IsBusy)
            .Select(e => (((VisualizeScore)e._script!).Text!.Text, e._transform.LocalPosition, e._transform.Parent))
            .ToList();
    }

    /// <summary>One-shot effects heard since <paramref name="since"/>, as (time, clip).</summary>
    public static List<(double Time, string Clip)> Effects(HeadlessHost host, double since = double.NegativeInfinity) =>
        host.Audio.Events.Where(e => e.Source == "Effects" && e.Kind == "oneshot" && e.Time >= since - 1e-9)
            .Select(e => (e.Time, e.Clip)).ToList();

    /// <summary>Steps one frame at a time until the condition holds and returns the time of that frame.</summary>
    public static double TimeWhen(HeadlessHost host, Func<bool> condition, float maxSeconds = 5f)
    {
        if (!host.StepUntil(condition, maxSeconds)) throw new Xunit.Sdk.XunitException("the condition never held");
        return host.Time;
    }

    public static string Token(int color, int direction)
    {
        if (color <= 0) return "..";
        var arrow = direction switch { 1 => '^', 2 => '>', 3 => 'v', 4 => '<', _ => '?' };
        return $"{color}{arrow}";
    }

    private static (int Color, int Direction) ParseToken(string token)
    {
        if (token == "..") return (0, 0);
        if (token.Length != 2 || token[0] < '1' || token[0] > '6')
            throw new ArgumentException($"Bad cell token \"{token}\".");
        var direction = token[1] switch
        {
            '^' => 1,
            '>' => 2,
            'v' => 3,
            '<' => 4,
            _ => throw new ArgumentException($"Bad arrow in \"{token}\"."),
        };
        return (token[0] - '0', direction);
    }
}
