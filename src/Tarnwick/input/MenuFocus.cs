using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A visible focus for the menus and dialogs, for a player without a mouse: the arrows (or a D-pad)
/// move it to the nearest button in that direction, Tab to the next one, and Enter presses it as a tap
/// would. It only ever stands on a button that a tap could press now: one of the screen on show (or of
/// the top-most overlay), settled and let through by the gate. The board's screen has none; the keys
/// play the board there. A ring drawn round the focused button shows where it is.
/// </summary>
public sealed class MenuFocus : ComponentSingleton<MenuFocus>
{
    /// <summary>How far the ring stands out round the button, in canvas units.</summary>
    public const float RingMargin = 14f;

    private readonly List<Button> _candidates = new();
    private GameScene _game = null!;
    private Sprite? _ring;

    /// <summary>The focused button, or null while none is.</summary>
    public Button? Focused { get; private set; }

    internal void Attach(GameScene game, Sprite ring)
    {
        _game = game;
        _ring = ring;
        _ring.Alpha = 0f;
    }

    /// <summary>
    /// Moves the focus towards a direction (x right, y up). With nothing focused yet the first button
    /// of the screen takes it. False when there is no button to focus.
    /// </summary>
    public bool Move(int x, int y)
    {
        Collect();
        if (_candidates.Count == 0) return false;
        if (Focused is null || !_candidates.Contains(Focused))
        {
            Focused = _candidates[0];
            return true;
        }
        var from = Centre(Focused);
        var direction = Vector2.Normalize(new Vector2(x, y));
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var button in _candidates)
        {
            if (button == Focused) continue;
            var d = Centre(button) - from;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            // Straight ahead first: sideways distance counts double.
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var score = along + 2f * across;
            if (score < bestScore) (best, bestScore) = (button, score);
        }
        if (best is not null) Focused = best;
        return true;
    }

    /// <summary>The next button in reading order (Tab), or the one before it, going round.</summary>
    public bool Next(int direction)
    {
        Collect();
        if (_candidates.Count == 0) return false;
        var at = Focused is null ? -1 : _candidates.IndexOf(Focused);
        if (at < 0) at = direction > 0 ? -1 : 0;
        Focused = _candidates[((at + Math.Sign(direction)) % _candidates.Count + _candidates.Count) % _candidates.Count];
        return true;
    }

    /// <summary>Presses the focused button through its own handlers, if a tap could press it now.</summary>
    public bool Press()
    {
        Collect();
        if (Focused is null || !_candidates.Contains(Focused)) return false;
        DialogKeys.Click(Focused);
        return true;
    }

    protected internal override void Update()
    {
        if (_ring is null) return;
        if (Focused is not null)
        {
            Collect();
            // The screen changed under it: the focus goes, and comes back with the next arrow.
            if (!_candidates.Contains(Focused)) Focused = null;
        }
        if (Focused is null)
        {
            _ring.Alpha = 0f;
            return;
        }
        var collider = Focused.Node.GetComponent<BoxCollider>();
        var scale = Focused.Node.WorldScale;
        _ring.Node.WorldPosition = Focused.Node.WorldPosition + new Vector3((collider?.OffsetX ?? 0f) * scale.X, (collider?.OffsetY ?? 0f) * scale.Y, 0f);
        _ring.Width = (collider?.Width ?? 100f) * scale.X + 2f * RingMargin;
        _ring.Height = (collider?.Height ?? 100f) * scale.Y + 2f * RingMargin;
        _ring.Alpha = 1f;
    }

    /// <summary>The buttons a tap could press now, top to bottom and left to right.</summary>
    private void Collect()
    {
        _candidates.Clear();
        var gate = _game.Gate;
        var overlay = gate.TopOverlay();
        var screen = overlay?.Node ?? ScreenOnShow();
        if (screen is null) return;
        foreach (var button in _game.Controls.Values)
        {
            if (!button.Enabled || !button.Node.ActiveInHierarchy || button.Node.Alpha <= 0.01f) continue;
            if (!IsInside(button.Node, screen) || !gate.MayPress(button)) continue;
            _candidates.Add(button);
        }
        _candidates.Sort((a, b) =>
        {
            var pa = a.Node.WorldPosition;
            var pb = b.Node.WorldPosition;
            // Rows within a few units of each other read as one row.
            if (MathF.Abs(pa.Y - pb.Y) > 20f) return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });
    }

    /// <summary>The top-most screen that carries controls and is on show, unless that is the board's.</summary>
    private SceneNode? ScreenOnShow()
    {
        var screens = _game.Gate._screens;
        for (var i = screens.Length - 1; i >= 0; i--)
        {
            var s = screens[i];
            if (!s.ActiveInHierarchy || s.Alpha <= 0.01f) continue;
            return s == _game.Screens["Game"] ? null : s;
        }
        return null;
    }

    private static Vector2 Centre(Button b) => new(b.Node.WorldPosition.X, b.Node.WorldPosition.Y);

    private static bool IsInside(SceneNode node, SceneNode root)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n == root) return true;
        return false;
    }
}
