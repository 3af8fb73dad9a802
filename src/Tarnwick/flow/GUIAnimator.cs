using System.Collections;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Plays named groups of interface tweens: every screen change is one or two of them.</summary>
public sealed class GUIAnimator : ComponentSingleton<GUIAnimator>
{
    public List<TweenerGroup> _allTweneers = new();

    // Groups asked for whose tweens have not begun yet (a group starts in a later frame, some after a
    // main delay): the screens they will move count as moving already.
    private readonly List<TweenerGroup> _pending = new();

    /// <summary>Whether a group that was asked for but has not begun yet will move a tween of this node.</summary>
    public bool IsPending(SceneNode node)
    {
        foreach (var group in _pending)
            foreach (var t in group._tweeners)
                if (t._tweener is { } tween && tween.Node == node) return true;
        return false;
    }

    public void PlayTweenersGroup(string nameGroup, float mainDelay = 0f)
    {
        foreach (var group in _allTweneers)
            if (string.Equals(group._name, nameGroup, StringComparison.Ordinal))
            {
                _pending.Add(group);
                StartCoroutine(PlayGroup(group, mainDelay));
                return;
            }
        Engine.Log.Warning($"[GUIAnimator] no tween group named \"{nameGroup}\"");
    }

    public void PlayTweenersGroup(int idGroup, float mainDelay = 0f)
    {
        foreach (var group in _allTweneers)
            if (group._id == idGroup)
            {
                _pending.Add(group);
                StartCoroutine(PlayGroup(group, mainDelay));
                return;
            }
        Engine.Log.Warning($"[GUIAnimator] no tween group numbered {idGroup}");
    }

    public bool HasGroup(string nameGroup)
    {
        foreach (var group in _allTweneers)
            if (group._name == nameGroup) return true;
        return false;
    }

    private IEnumerator PlayGroup(TweenerGroup group, float mainDelay)
    {
        // Even a main delay of 0 starts the group in a later frame.
        yield return new WaitForSeconds(mainDelay);
        _pending.Remove(group);
        foreach (var t in group._tweeners)
        {
            var tween = t._tweener;
            if (tween is null) continue;
            tween.Enabled = false;
            // Calm motion: screens glide in without overshooting their place.
            tween.Curve = t._curve.Kind == CurveKind.BackOut && PlayerOptions.Instance is { ReducedMotion: true } ? Curve.EaseOut : t._curve;
            tween.Style = t._style;
            tween.Duration = t._duration;
            tween.Delay = t._delay;
            tween.TweenFactor = t._directionFwd ? 0f : 1f;
            if (t._directionFwd) tween.PlayForward();
            else tween.PlayBackward();
            if (t._soundEffect >= 0) StartCoroutine(PlaySound(t._delay, t._soundEffect));
        }
    }

    private static IEnumerator PlaySound(float delay, int clip)
    {
        yield return new WaitForSeconds(delay);
        SoundController.Instance?.PlayOneShotClip(0, clip);
    }
}
