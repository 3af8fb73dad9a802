using System.Collections;

namespace Tarnwick.Platform;

/// <summary>
/// Base of everything that lives on a scene node. Lifecycle: <see cref="Awake"/> once when created
/// (at scene load for the scene's own components), <see cref="OnEnable"/> / <see cref="OnDisable"/>
/// when it becomes active and enabled or stops being so, <see cref="Start"/> once before its first
/// frame update, <see cref="Update"/> every frame while active, <see cref="OnDestroy"/> at the end.
/// </summary>
public abstract class Component
{
    private SceneNode? _node;
    private bool _enabled = true;

    public SceneNode Node => _node ?? throw new InvalidOperationException($"{GetType().Name} is not on a node.");

    public Scene Scene => Node.Scene;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledNotified { get; set; }

    /// <summary>Whether the scene holds it among those whose <see cref="Start"/> is due; the scene keeps it.</summary>
    internal bool StartPending { get; set; }
    internal bool Destroyed { get; set; }

    /// <summary>Whether the component may have work each frame. The base <see cref="Update"/> clears it the
    /// first time it runs, so the frame loop passes by the components that never override it (most are
    /// pictures and labels) from their second frame on, without looking their types up by reflection.</summary>
    internal bool HasUpdate { get; private set; } = true;

    /// <summary>The component's own switch; it acts only while enabled and its node is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _node?.Scene.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && _node is not null && !Destroyed && _node.ActiveInHierarchy;

    internal void Bind(SceneNode node) => _node = node;

    /// <summary>Copy used when a node is instantiated: fields are copied, events must be re-bound in Awake.</summary>
    internal Component CloneFor()
    {
        var copy = (Component)MemberwiseClone();
        copy._node = null;
        copy.Awoken = false;
        copy.Started = false;
        copy.EnabledNotified = false;
        copy.StartPending = false;
        copy.Destroyed = false;
        copy.OnCloned();
        return copy;
    }

    /// <summary>Clears what must not be shared between a template and its copies.</summary>
    protected virtual void OnCloned() { }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    /// <summary>Work of every frame. An override must not call this base version: it marks the component
    /// as one with nothing to do each frame.</summary>
    protected internal virtual void Update() => HasUpdate = false;
    protected internal virtual void OnDestroy() { }

    protected GameClock Clock => Scene.Clock;

    // ---- routines ----

    /// <summary>Starts a routine: it runs at once up to its first wait.</summary>
    public Routine StartCoroutine(IEnumerator routine, string? group = null) => Scene.Scheduler.Start(this, routine, group);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => Scene.Scheduler.StopAll(this);

    /// <summary>Stops every routine of this component started with the given group name.</summary>
    public void StopRoutineGroup(string group) => Scene.Scheduler.StopGroup(this, group);

    public int RunningRoutines => Scene.Scheduler.CountFor(this);

    // ---- delayed and repeating calls ----

    public void Invoke(Action method, float delay) => Scene.Scheduler.Invoke(this, method, delay, -1f);

    public void InvokeRepeating(Action method, float delay, float interval) =>
        Scene.Scheduler.Invoke(this, method, delay, Math.Max(interval, 0f));

    public void CancelInvoke() => Scene.Scheduler.CancelInvokes(this);

    public bool IsInvoking() => Scene.Scheduler.HasInvokes(this);
}
