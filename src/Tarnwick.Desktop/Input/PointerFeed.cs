using System.Numerics;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// Turns the mouse button's presses and releases into the finger state the game sees, one change per
/// frame: a press and release that came in the same frame show as a touch for one frame and its lift
/// in the next, so the control under it is pressed and clicked exactly once. A touch that begins
/// outside the canvas (on the bars beside it) is not passed on at all, so it reaches no control.
/// </summary>
internal sealed class PointerFeed
{
    /// <summary>More waiting changes than this are a stall, not clicks to replay.</summary>
    private const int MaxQueued = 16;

    private readonly Queue<bool> _pending = new();
    private bool _buttonDown;
    private int _mismatchFrames;

    /// <summary>Frames the button's state may disagree with the events before the state wins.</summary>
    public const int ResyncFrames = 3;

    /// <summary>Whether the game sees the finger down.</summary>
    public bool FingerDown { get; private set; }

    /// <summary>
    /// One frame. <paramref name="transitions"/> are the presses (true) and releases (false) since the
    /// last frame, oldest first; <paramref name="buttonDownNow"/> is the button's state now, which
    /// settles any change the events missed.
    /// </summary>
    public bool Step(IReadOnlyList<bool> transitions, bool buttonDownNow, Vector2 position, Func<Vector2, bool> insideCanvas)
    {
        foreach (bool press in transitions)
        {
            if (_pending.Count < MaxQueued) _pending.Enqueue(press);
        }

        // The button moved without an event we saw (focus changes, a lost event): follow the state
        // once it has disagreed for a few frames, which an event merely arriving late never does.
        bool queuedState = _pending.Count > 0 ? _pending.Last() : _buttonDown;
        _mismatchFrames = queuedState != buttonDownNow && transitions.Count == 0 ? _mismatchFrames + 1 : 0;
        if (_mismatchFrames >= ResyncFrames)
        {
            _pending.Clear();
            _pending.Enqueue(buttonDownNow);
            _mismatchFrames = 0;
        }

        while (_pending.Count > 0)
        {
            bool press = _pending.Dequeue();
            if (press == _buttonDown) continue; // a repeat of the state it is in changes nothing
            _buttonDown = press;
            if (press)
            {
                FingerDown = insideCanvas(position);
            }
            else
            {
                FingerDown = false;
            }

            break; // one change per frame: the game must see each press and each release
        }

        return FingerDown;
    }
}
