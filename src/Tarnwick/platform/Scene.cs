namespace Tarnwick.Platform;

/// <summary>
/// The game scene: the node tree, its components and the frame that drives them.
/// A frame: advance the clock, start components that are new, hand the input to the controls and
/// gesture handlers, update every active component, then resume routines and delayed calls.
/// </summary>
public sealed class Scene
{
    private readonly List<Component> _components = new();
    private readonly List<Component> _pendingStart = new();
    private bool _loaded;

    public Scene(PlatformServices services)
    {
        Services = services;
        Root = new SceneNode(this, "Scene");
        Scheduler = new Scheduler(Clock, services.Log);
        Input = new InputRouter(this);
    }

    public PlatformServices Services { get; }

    public SceneNode Root { get; }

    public GameClock Clock { get; } = new();

    public Scheduler Scheduler { get; }

    public InputRouter Input { get; }

    public Camera Camera { get; set; } = new();

    public bool IsLoaded => _loaded;

    public SceneNode CreateNode(string name, SceneNode? parent = null)
    {
        var node = new SceneNode(this, name);
        node.SetParent(parent ?? Root, worldPositionStays: false);
        return node;
    }

    /// <summary>Wakes every component made so far, in creation order. Components made later wake at once.</summary>
    public void Load()
    {
        if (_loaded) return;
        // A missing service would otherwise surface as a failure deep in some later frame.
        Services.Native.CheckInstalled();
        _loaded = true;
        // A copy: an Awake may add components, which then wake as they are added.
        foreach (var c in _components.ToArray()) Wake(c);
    }

    /// <summary>How much game time passes per unit of frame time: 1 normally, more for a replay played faster.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Runs one frame of the given length.</summary>
    public void Tick(float deltaTime)
    {
        if (!_loaded) Load();
        Clock.Advance(deltaTime * (TimeScale > 0f && float.IsFinite(TimeScale) ? TimeScale : 1f));

        RunPendingStarts();
        try { Input.Dispatch(); }
        catch (Exception e) { Services.Log.Error($"input handling failed: {e}"); }

        var count = _components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _components[i];
            // Cheapest first: most components with an update sit on screens that are not showing, and
            // finding that out walks up their tree; one that never started is passed over without it.
            if (!c.HasUpdate || !c.Started || !c.IsActiveAndEnabled) continue;
            try { c.Update(); }
            catch (Exception e) { Services.Log.Error($"{c.GetType().Name}.Update failed: {e}"); }
        }

        Scheduler.Tick();
        Input.EndFrame();
        if (_components.Count != count || _pendingStart.Count > 0) Compact();
    }

    /// <summary>Destroys every node; single-instance slots are released as their components go.</summary>
    public void Unload()
    {
        Root.Destroy();
        _components.Clear();
        foreach (var c in _pendingStart) c.StartPending = false;
        _pendingStart.Clear();
    }

    internal void Register(Component component, bool wake)
    {
        _components.Add(component);
        if (_loaded && wake) Wake(component);
    }

    /// <summary>Wakes the components of a freshly copied tree once the whole tree stands.</summary>
    internal void AwakeTree(SceneNode node)
    {
        if (!_loaded) return;
        foreach (var c in node.Components) Wake(c);
        foreach (var child in node.Children) AwakeTree(child);
    }

    internal void Unregister(Component component)
    {
        if (component.Destroyed) return;
        if (component.EnabledNotified)
        {
            component.EnabledNotified = false;
            Safe(component, static c => c.OnDisable(), "OnDisable");
        }
        component.Destroyed = true;
        Scheduler.ForgetOwner(component);
        Safe(component, static c => c.OnDestroy(), "OnDestroy");
    }

    internal void RefreshEnabled(Component component)
    {
        if (!component.Awoken || component.Destroyed) return;
        var now = component.IsActiveAndEnabled;
        if (now == component.EnabledNotified) return;
        component.EnabledNotified = now;
        if (now)
        {
            Safe(component, static c => c.OnEnable(), "OnEnable");
            // A flag rather than a search of the list: at load every component of the scene comes by here,
            // and searching the growing list made that quadratic (a few milliseconds before the first frame).
            if (!component.Started && !component.StartPending)
            {
                component.StartPending = true;
                _pendingStart.Add(component);
            }
        }
        else Safe(component, static c => c.OnDisable(), "OnDisable");
    }

    internal void OnActiveChanged(SceneNode node, bool active)
    {
        foreach (var c in node.Components) RefreshEnabled(c);
        foreach (var child in node.Children)
            if (child.ActiveSelf) OnActiveChanged(child, active);
    }

    private void Wake(Component c)
    {
        if (c.Awoken || c.Destroyed) return;
        c.Awoken = true;
        Safe(c, static x => x.Awake(), "Awake");
        RefreshEnabled(c);
    }

    private void RunPendingStarts()
    {
        // Starts may add components whose own Start must wait for their first frame; take a snapshot.
        var count = _pendingStart.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _pendingStart[i];
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Safe(c, static x => x.Start(), "Start");
        }
        // One passed over while hidden that a later Start of this pass showed again was still marked as
        // waiting when it was shown, so it was not added again: it keeps its place for the next pass.
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var c = _pendingStart[i];
            if (!c.Started && !c.Destroyed && c.IsActiveAndEnabled) _pendingStart[kept++] = c;
            else c.StartPending = false;
        }
        _pendingStart.RemoveRange(kept, count - kept);
        // Those not active yet start when they become active.
        for (var i = _pendingStart.Count - 1; i >= 0; i--)
        {
            if (!_pendingStart[i].Started) continue;
            _pendingStart[i].StartPending = false;
            _pendingStart.RemoveAt(i);
        }
    }

    private void Compact() => _components.RemoveAll(static c => c.Destroyed);

    private void Safe(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { Services.Log.Error($"{c.GetType().Name}.{what} failed: {e}"); }
    }

    /// <summary>Every live component of a type, in creation order.</summary>
    public IEnumerable<T> FindAll<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.Destroyed && c is T t) yield return t;
    }
}
