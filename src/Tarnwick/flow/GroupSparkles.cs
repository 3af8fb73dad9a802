using System.Collections;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Marks where a group vanishes: a soft flash at once and a sparkle burst from the frame sheet, both
/// larger the further the chain has gone, each timed with its chain sound. A few effects are made
/// up front and taken in turn, so a long chain costs no new objects.
/// </summary>
public sealed class GroupSparkles : Component
{
    public WorldComtroller? _board;
    public SceneNode[] _sparkles = [];
    public SceneNode[] _flashes = [];
    /// <summary>Extra size per step of the chain, as a share of the first group's size.</summary>
    public float _growPerChain = 0.3f;
    public int _maxGrowth = 6;

    private Routine?[] _routines = [];
    private int _next;

    protected internal override void Start()
    {
        _routines = new Routine?[Math.Max(_sparkles.Length, _flashes.Length)];
        foreach (var sparkle in _sparkles) sparkle.SetActive(false);
        if (_board is not null) _board.GroupRemoved += OnGroupRemoved;
    }

    protected internal override void OnDestroy()
    {
        if (_board is not null) _board.GroupRemoved -= OnGroupRemoved;
    }

    public int Playing
    {
        get
        {
            var n = 0;
            foreach (var sparkle in _sparkles) if (sparkle.ActiveSelf) n++;
            return n;
        }
    }

    private void OnGroupRemoved(Vector2 centre, int size, int chain)
    {
        if (_routines.Length == 0) return;
        var k = _next;
        _next = (_next + 1) % _routines.Length;
        StopCoroutine(_routines[k]);
        // Calm motion: every burst stays the first group's size and plays half as long.
        var calm = PlayerOptions.Instance is { ReducedMotion: true };
        var grow = calm ? 1f : 1f + _growPerChain * Math.Min(chain, _maxGrowth);
        _routines[k] = StartCoroutine(Play(k, centre, grow, chain * WorldComtroller.PopupStep, calm));
    }

    private IEnumerator Play(int k, Vector2 centre, float grow, float delay, bool calm)
    {
        var sparkle = k < _sparkles.Length ? _sparkles[k] : null;
        var flash = k < _flashes.Length ? _flashes[k] : null;
        sparkle?.SetActive(false);
        if (delay > 0f) yield return new WaitForSeconds(delay);

        var place = new Vector3(centre, 0f);
        if (flash is not null)
        {
            flash.LocalPosition = place;
            flash.LocalScale = new Vector3(grow, grow, 1f);
            var fade = flash.GetComponent<TweenAlpha>();
            fade?.ResetToBeginning();
            fade?.PlayForward();
        }
        if (sparkle?.GetComponent<AnimationUV>() is not { } sheet) yield break;

        // The sheet's frame follows the clock; wait for its first frame so the burst plays whole.
        var cycle = sheet.totalCells / (float)Math.Max(sheet.fps, 1);
        if (sheet.FrameAt(Clock.Time) != 0)
        {
            var wait = cycle - (float)(Clock.Time % cycle);
            yield return new WaitForSeconds(wait);
        }
        sparkle.LocalPosition = place;
        sparkle.LocalScale = new Vector3(grow, grow, 1f);
        sparkle.SetActive(true);
        yield return new WaitForSeconds(calm ? cycle * 0.5f : cycle);
        sparkle.SetActive(false);
    }
}
