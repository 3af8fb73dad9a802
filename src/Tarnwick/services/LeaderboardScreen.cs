using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The leaderboard's own screen, which the game service opens: the best scores with their dates,
/// the newest entry marked. It stands over the menu until closed by its button or the back key.
/// </summary>
public sealed class LeaderboardScreen : ComponentSingleton<LeaderboardScreen>
{
    public const int Rows = 20;
    public const string OpenGroup = "LeaderboardOpen";
    public const string CloseGroup = "LeaderboardClose";

    public Label[] _ranks = new Label[Rows];
    public Label[] _scores = new Label[Rows];
    public Label[] _dates = new Label[Rows];
    public Button?[] _watch = new Button?[Rows];
    public SceneNode? _highlight;
    public Label? _empty;

    /// <summary>
    /// The kept record of a finished game that scored this much, or null: a row whose game is still kept
    /// (the best game, or one of the last finished ones) can be watched again.
    /// </summary>
    public Func<long, GameRecord?>? _findRecord;

    private readonly GameRecord?[] _records = new GameRecord?[Rows];

    /// <summary>Makes the row labels; run once, when the board is first opened.</summary>
    public Action? _buildRows;
    private bool _rowsBuilt;

    public bool IsOpen { get; private set; }

    /// <summary>The row that is marked as the newest, or -1.</summary>
    public int HighlightedRow { get; private set; } = -1;

    /// <summary>Whether the row on show has a game to watch.</summary>
    public bool CanWatch(int row) => row >= 0 && row < Rows && _records[row] is not null;

    /// <summary>The row's game played back on the board: the board closes, the replay opens over the menu.</summary>
    public void Watch(int row)
    {
        if (!IsOpen || !CanWatch(row)) return;
        var record = _records[row]!;
        Close();
        GUIController.Instance?.OpenReplay(record, "");
    }

    /// <summary>The texts of the rows on show: rank, score and date of each filled row.</summary>
    public IReadOnlyList<string> RowTexts()
    {
        var rows = new List<string>();
        if (!_rowsBuilt) return rows;
        for (var i = 0; i < _scores.Length; i++)
            if (_scores[i].Text.Length > 0) rows.Add($"{_ranks[i].Text} {_scores[i].Text} {_dates[i].Text}");
        return rows;
    }

    public void Open(IReadOnlyList<LeaderboardEntry> entries, int newest)
    {
        Fill(entries, newest);
        if (IsOpen) return;
        IsOpen = true;
        GUIAnimator.Instance?.PlayTweenersGroup(OpenGroup);
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        GUIAnimator.Instance?.PlayTweenersGroup(CloseGroup);
    }

    private void Fill(IReadOnlyList<LeaderboardEntry> entries, int newest)
    {
        if (!_rowsBuilt)
        {
            _rowsBuilt = true;
            _buildRows?.Invoke();
            if (_scores[0] is null) return;
        }
        var shown = Math.Min(entries.Count, _scores.Length);
        for (var i = 0; i < _scores.Length; i++)
        {
            var filled = i < shown;
            _ranks[i].Text = filled ? (i + 1).ToString(CultureInfo.InvariantCulture) + "." : "";
            _scores[i].Text = filled ? entries[i].Score.ToString(CultureInfo.InvariantCulture) : "";
            _dates[i].Text = filled ? entries[i].Date.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) : "";
            _records[i] = filled ? _findRecord?.Invoke(entries[i].Score) : null;
            _watch[i]?.Node.SetActive(_records[i] is not null);
        }
        HighlightedRow = newest >= 0 && newest < shown ? newest : -1;
        if (_highlight is not null)
        {
            _highlight.SetActive(HighlightedRow >= 0);
            if (HighlightedRow >= 0)
            {
                var row = _scores[HighlightedRow].Node.LocalPosition;
                _highlight.LocalPosition = new System.Numerics.Vector3(0f, row.Y, 0f);
            }
        }
        if (_empty is not null) _empty.Text = shown == 0 ? "No scores yet. Finish a game to get on the board!" : "";
    }
}
