using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// One object of the scene: a name, a place in the tree, a local position (y grows upwards),
/// a local scale, an alpha that multiplies down the tree, an on/off switch and its components.
/// </summary>
public sealed class SceneNode
{
    private readonly List<SceneNode> _children = new();
    private readonly List<Component> _components = new();
    private SceneNode? _parent;
    private bool _activeSelf = true;

    internal SceneNode(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    /// <summary>Free-form tag, as trigger areas report it.</summary>
    public string Tag { get; set; } = "";

    public SceneNode? Parent => _parent;

    public IReadOnlyList<SceneNode> Children => _children;

    public int ChildCount => _children.Count;

    public IReadOnlyList<Component> Components => _components;

    public Vector3 LocalPosition { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Alpha of this node and everything below it; multiplied with the parents' alpha when drawn.</summary>
    public float Alpha { get; set; } = 1f;

    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // Asked for many components every frame: a loop up the tree, not a call per level.
            for (var node = this; node is not null; node = node._parent)
                if (!node._activeSelf) return false;
            return true;
        }
    }

    public SceneNode GetChild(int index) => _children[index];

    /// <summary>Scale of this node in world units (the product of the scales up the tree).</summary>
    public Vector3 WorldScale => _parent is null ? LocalScale : _parent.WorldScale * LocalScale;

    public Vector3 WorldPosition
    {
        get => _parent is null ? LocalPosition : _parent.WorldPosition + _parent.WorldScale * LocalPosition;
        set
        {
            if (_parent is null) { LocalPosition = value; return; }
            var scale = _parent.WorldScale;
            LocalPosition = SafeDivide(value - _parent.WorldPosition, scale);
        }
    }

    /// <summary>Alpha as drawn: this node's alpha times every parent's.</summary>
    public float WorldAlpha => _parent is null ? Alpha : Alpha * _parent.WorldAlpha;

    /// <summary>Moves the node under another parent. By default its world position is kept.</summary>
    public void SetParent(SceneNode? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");

        var wasActive = ActiveInHierarchy;
        var world = WorldPosition;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays) WorldPosition = world;
        if (wasActive != ActiveInHierarchy) Scene.OnActiveChanged(this, ActiveInHierarchy);
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var was = ActiveInHierarchy;
        _activeSelf = active;
        if (was != ActiveInHierarchy) Scene.OnActiveChanged(this, ActiveInHierarchy);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    internal void Attach(Component component, bool wake = true)
    {
        component.Bind(this);
        _components.Add(component);
        Scene.Register(component, wake);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public T GetRequired<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}.");

    /// <summary>First component of the type on this node or below it, depth first.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t) into.Add(t);
        foreach (var child in _children) child.GetComponentsInChildren(into);
    }

    /// <summary>Direct child by name, or a path of names separated by '/'.</summary>
    public SceneNode? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            SceneNode? next = null;
            foreach (var child in node._children)
                if (child.Name == part) { next = child; break; }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>First node of this name anywhere below this one, depth first.</summary>
    public SceneNode? FindDeep(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name) return child;
            var found = child.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Copies this node, its children and their components. Component references to
    /// other objects are copied as they stand; events are not copied.</summary>
    public SceneNode Instantiate(SceneNode? parent)
    {
        var copy = CloneTree(parent);
        Scene.AwakeTree(copy);
        return copy;
    }

    private SceneNode CloneTree(SceneNode? parent)
    {
        var copy = new SceneNode(Scene, Name)
        {
            Tag = Tag,
            LocalPosition = LocalPosition,
            LocalScale = LocalScale,
            Alpha = Alpha,
            _activeSelf = _activeSelf,
        };
        copy._parent = parent;
        parent?._children.Add(copy);
        foreach (var component in _components) copy.Attach(component.CloneFor(), wake: false);
        foreach (var child in _children) child.CloneTree(copy);
        return copy;
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        for (var i = _children.Count - 1; i >= 0; i--) _children[i].Destroy();
        foreach (var component in _components) Scene.Unregister(component);
        IsDestroyed = true;
        _parent?._children.Remove(this);
        _parent = null;
    }

    public override string ToString() => Name;

    private static Vector3 SafeDivide(Vector3 v, Vector3 s) =>
        new(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);
}
