using System.Collections;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Plays named groups of interface tweens: every screen change is one or two of them.</summary>
public sealed class GUIAnimator : ComponentSingleton<GUIAnimator>
{
    public List<TweenerGroup> _allTweneers = new();

    public void PlayTweenersGroup(string nameGroup, float mainDelay = 0f)
    {
        foreach (var group in _allTweneers)
            if (string.Equals(group._name, nameGroup, StringComparison.Ordinal))
            {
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
        foreach (var t in group._tweeners)
        {
            var tween = t._tweener;
            if (tween is null) continue;
            tween.Enabled = false;
            tween.Curve = t._curve;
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
