using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The leaderboard's own screen, which the game service opens: the best scores with their dates,
/// the newest entry marked. It stands over the menu until closed by its button or the back key. When
/// the game plays against a leaderboard server the host gives it tabs (local, all time, today) and
/// fills their rows itself; without one it is the local board alone.
/// </summary>
public sealed class LeaderboardScreen : ComponentSingleton<LeaderboardScreen>
{
    public const int Rows = 20;
    /// <summary>A global board: its top 20, a gap, and the ten around the player with the player's own row.</summary>
    public const int MostRows = 32;
    public const string OpenGroup = "LeaderboardOpen";
    public const string CloseGroup = "LeaderboardClose";
    /// <summary>Where the rows of a board with tabs stand: the first row's height and the step down to the next.</summary>
    public const float DenseTop = 385f;
    public const float DenseStep = 30f;
    public const float WatchX = 295f;
    public const string EmptyText = "No scores yet. Finish a game to get on the board!";

    public Label[] _ranks = new Label[MostRows];
    public Label[] _scores = new Label[MostRows];
    public Label[] _dates = new Label[MostRows];
    public Label?[] _names = new Label?[MostRows];
    public Button?[] _watch = new Button?[MostRows];
    public SceneNode? _highlight;
    public Label? _empty;
    public Label? _caption;
    public Label? _status;
    public Button?[] _tabs = new Button?[3];

    /// <summary>
    /// The kept record of a finished game that scored this much, or null: a row whose game is still kept
    /// (the best game, or one of the last finished ones) can be watched again.
    /// </summary>
    public Func<long, GameRecord?>? _findRecord;

    /// <summary>Set by a host with a leaderboard server: the tabs show, and it fills the tab the player picks.</summary>
    public Action<LeaderboardTab>? _tabChosen;

    private readonly Action?[] _rowWatch = new Action?[MostRows];
    private readonly LeaderboardRow?[] _rows = new LeaderboardRow?[MostRows];

    /// <summary>Makes the row labels (dense when there are tabs); run once, when the board is first opened.</summary>
    public Action<bool>? _buildRows;
    private bool _rowsBuilt;

    public bool IsOpen { get; private set; }

    public bool HasTabs => _tabChosen is not null;

    public LeaderboardTab Tab { get; private set; }

    /// <summary>The line under the tabs: which board, the player's rank, or "offline".</summary>
    public string Status => _status?.Text ?? "";

    /// <summary>The row that is marked as the newest, or -1.</summary>
    public int HighlightedRow { get; private set; } = -1;

    private int Capacity => HasTabs ? MostRows : Rows;

    /// <summary>Whether the row on show has a game to watch.</summary>
    public bool CanWatch(int row) => row >= 0 && row < MostRows && _rowWatch[row] is not null;

    /// <summary>The row's game played back on the board: the board closes, the replay opens over the menu.</summary>
    public void Watch(int row)
    {
        if (!IsOpen || !CanWatch(row)) return;
        _rowWatch[row]!();
    }

    /// <summary>A record to watch: the board closes and the replay opens over the menu.</summary>
    public void WatchRecord(GameRecord record)
    {
        Close();
        GUIController.Instance?.OpenReplay(record, "");
    }

    /// <summary>The texts of the rows on show: rank, score, name (global boards) and date of each filled row.</summary>
    public IReadOnlyList<string> RowTexts()
    {
        var rows = new List<string>();
        foreach (var row in _rows)
            if (row is not null)
                rows.Add(string.Join(' ', new[] { row.Rank, row.Score.ToString(CultureInfo.InvariantCulture), row.Name, row.Date }.Where(t => t.Length > 0)));
        return rows;
    }

    public void Open(IReadOnlyList<LeaderboardEntry> entries, int newest)
    {
        EnsureRows();
        if (HasTabs) ChooseTab(Tab);
        else
        {
            var rows = new List<LeaderboardRow>();
            for (var i = 0; i < entries.Count && i < Rows; i++)
            {
                var record = _findRecord?.Invoke(entries[i].Score);
                rows.Add(new LeaderboardRow((i + 1).ToString(CultureInfo.InvariantCulture) + ".", entries[i].Score, "",
                    entries[i].Date.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), i == newest,
                    record is null ? null : () => WatchRecord(record)));
            }
            Show(rows, "", EmptyText);
        }
        if (IsOpen) return;
        IsOpen = true;
        GUIAnimator.Instance?.PlayTweenersGroup(OpenGroup);
    }

    /// <summary>A tab pressed: it is marked, its rows are cleared, and the host fills them (now or when the server answers).</summary>
    public void ChooseTab(LeaderboardTab tab)
    {
        if (_tabChosen is null) return;
        EnsureRows();
        Tab = tab;
        for (var i = 0; i < _tabs.Length; i++)
            if (_tabs[i] is { } button) button.Node.Alpha = i == (int)tab ? 1f : 0.55f;
        _tabChosen(tab);
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        GUIAnimator.Instance?.PlayTweenersGroup(CloseGroup);
    }

    /// <summary>Fills the rows on show; <paramref name="empty"/> stands in the middle when there are none.</summary>
    public void Show(IReadOnlyList<LeaderboardRow> rows, string status, string empty)
    {
        EnsureRows();
        if (_scores[0] is null) return;
        var shown = Math.Min(rows.Count, Capacity);
        HighlightedRow = -1;
        for (var i = 0; i < Capacity; i++)
        {
            var row = i < shown ? rows[i] : null;
            _rows[i] = row;
            _ranks[i].Text = row?.Rank ?? "";
            _scores[i].Text = row is null ? "" : row.Score.ToString(CultureInfo.InvariantCulture);
            _dates[i].Text = row?.Date ?? "";
            if (_names[i] is { } name) name.Text = row?.Name ?? "";
            _rowWatch[i] = row?.Watch;
            _watch[i]?.Node.SetActive(row?.Watch is not null);
            if (row is { Marked: true } && HighlightedRow < 0) HighlightedRow = i;
        }
        if (_highlight is not null)
        {
            _highlight.SetActive(HighlightedRow >= 0);
            if (HighlightedRow >= 0)
            {
                var at = _scores[HighlightedRow].Node.LocalPosition;
                _highlight.LocalPosition = new System.Numerics.Vector3(0f, at.Y, 0f);
            }
        }
        if (_status is not null) _status.Text = status;
        if (_empty is not null) _empty.Text = shown == 0 ? empty : "";
    }

    private void EnsureRows()
    {
        if (_rowsBuilt) return;
        _rowsBuilt = true;
        _buildRows?.Invoke(HasTabs);
    }
}
