namespace Tarnwick.Platform;

/// <summary>A link opener for the headless host and tests: it writes the links down and opens nothing.</summary>
public sealed class ScriptedUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = new();

    public bool OpenURL(Uri link)
    {
        Opened.Add(link);
        return true;
    }
}
