using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Plays a record back on the real board, with its slides, matches, pop-ups and sounds, in the
/// <see cref="EGameState.Replay"/> state, in which nothing is saved, stored, advertised or submitted.
/// One action follows another once the board is still; pause, one action at a time, 1x / 2x / 4x
/// and leave. The record is verified first: a record that fails is played up to its illegal action,
/// where the replay stops and says why.
/// </summary>
public sealed class ReplayPlayer : ComponentSingleton<ReplayPlayer>
{
    /// <summary>Game time between one action's end and the next action.</summary>
    public const float Gap = 0.45f;

    public Label? _status;
    public Label? _message;
    public Label? _detail;
    public Label? _pauseCaption;
    public Label? _speedCaption;

    private GameRecord? _record;
    private RecordVerdict? _verdict;
    private int _next;
    private bool _paused;
    private bool _stepOnce;
    private int _speed = 1;
    private double _readyAt = -1;
    private bool _wasBusy = true;

    public bool Active { get; private set; }

    public bool Paused => _paused;

    public int Speed => _speed;

    /// <summary>Actions played so far.</summary>
    public int Played => _next;

    /// <summary>Where the replay stands: "off", "playing", "paused", "ended" or "failed".</summary>
    public string Status { get; private set; } = "off";

    private WorldComtroller Board => WorldComtroller.Required;

    /// <summary>Plays <paramref name="record"/> back on the board; the caller has cleared the board and its screens.</summary>
    public void Play(GameRecord record)
    {
        _record = record.Clone();
        _verdict = RecordVerifier.Verify(record.Clone());
        _next = 0;
        _paused = false;
        _stepOnce = false;
        _readyAt = -1;
        _wasBusy = true;
        SetSpeed(1);
        Active = true;
        Status = "playing";
        EnterReplayState();
        Board.StartReplay(_record);
        Say(_verdict.Valid || _verdict.FailedAt >= 0 ? "" : "This record does not verify: " + _verdict.Reason);
        Refresh();
    }

    /// <summary>Shows why a record could not be played at all (it could not be read), on the replay's bar.</summary>
    public void ShowProblem(string problem)
    {
        _record = null;
        _verdict = null;
        Active = true;
        Status = "failed";
        SetSpeed(1);
        EnterReplayState();
        Say("This record cannot be played: " + problem);
        Refresh();
    }

    private static void EnterReplayState()
    {
        GameController.Required.GameState = EGameState.Replay;
        NativeAdvertising.Instance?.HideBanner();
    }

    public void OnPause()
    {
        if (!Active || _record is null) return;
        _paused = !_paused;
        Refresh();
    }

    /// <summary>One action, then paused.</summary>
    public void OnStep()
    {
        if (!Active || _record is null) return;
        _paused = true;
        _stepOnce = true;
        Refresh();
    }

    public void OnSpeed()
    {
        if (!Active) return;
        SetSpeed(_speed == 4 ? 1 : _speed * 2);
        Refresh();
    }

    public void OnLeave()
    {
        if (!Active) return;
        Active = false;
        Status = "off";
        SetSpeed(1);
        _record = null;
        GUIController.Required.OnReplayClosed();
    }

    private void SetSpeed(int speed)
    {
        _speed = speed;
        Scene.TimeScale = speed;
    }

    protected internal override void Update()
    {
        if (!Active || _record is null || _verdict is null || Status is "ended" or "failed") return;
        var board = Board;
        if (!board.Settled)
        {
            _wasBusy = true;
            return;
        }
        if (_wasBusy)
        {
            // The last action has been shown: the next follows after a short breath.
            _wasBusy = false;
            _readyAt = Clock.Time + Gap;
        }
        if (_next >= _record.Events.Count)
        {
            Finish();
            return;
        }
        if (_next == _verdict.FailedAt)
        {
            Status = "failed";
            Say("The record stops here: " + _verdict.Reason);
            Refresh();
            return;
        }
        if (_paused && !_stepOnce) return;
        if (!_stepOnce && Clock.Time < _readyAt) return;
        _stepOnce = false;
        board.PlayRecorded(_record.Events[_next]);
        _next++;
        _wasBusy = true;
        Refresh();
    }

    private void Finish()
    {
        var verdict = _verdict!;
        if (!verdict.Valid)
        {
            Status = "failed";
            Say("This record does not verify: " + verdict.Reason);
        }
        else
        {
            Status = "ended";
            Say(string.Format(CultureInfo.InvariantCulture, "End of the game: score {0}{1}", Board.Rules.Score, verdict.Over ? "" : " (not finished)"));
        }
        Refresh();
    }

    /// <summary>A message on the bar's two lines, broken at a space; what does not fit ends in "...".</summary>
    private void Say(string text)
    {
        const int line = 52;
        var first = text;
        var second = "";
        if (text.Length > line)
        {
            var cut = text.LastIndexOf(' ', line);
            if (cut <= 0) cut = line;
            first = text[..cut];
            second = text[cut..].Trim();
            if (second.Length > line) second = second[..(line - 3)] + "...";
        }
        if (_message is not null) _message.Text = first;
        if (_detail is not null) _detail.Text = second;
    }

    /// <summary>The message on the bar, both lines.</summary>
    public string Message => ((_message?.Text ?? "") + " " + (_detail?.Text ?? "")).Trim();

    private void Refresh()
    {
        if (Active && _record is not null && Status == "playing" && _paused) Status = "paused";
        else if (Status == "paused" && !_paused) Status = "playing";
        if (_status is not null)
            _status.Text = _record is null ? "REPLAY"
                : string.Format(CultureInfo.InvariantCulture, "REPLAY  {0} / {1}", _next, _record.Events.Count);
        if (_pauseCaption is not null) _pauseCaption.Text = _paused ? "PLAY" : "PAUSE";
        if (_speedCaption is not null) _speedCaption.Text = string.Format(CultureInfo.InvariantCulture, "SPEED {0}X", _speed);
    }
}
