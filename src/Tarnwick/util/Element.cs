using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Configuration of one pool: a template to copy and how many copies to make up front.</summary>
public sealed class Element
{
    public string _name = "";
    public SceneNode? _transform;
    public int _countElements;
    public bool _disabledAfterCreate;

    /// <summary>Only a flag: when set, each copy's first script component is kept in its record.</summary>
    public Type? _component;
}
