namespace Tarnwick.Platform;

/// <summary>Marks a method without arguments as a debug-console command, offered under the method's own name.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class DebugCommandAttribute(string description) : Attribute
{
    public string Description { get; } = description;
}
