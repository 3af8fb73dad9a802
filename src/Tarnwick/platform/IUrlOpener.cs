namespace Tarnwick.Platform;

/// <summary>Opens a web link with the system's own opener.</summary>
public interface IUrlOpener
{
    /// <summary>Opens the link; false when it was refused or the opener could not be started.</summary>
    bool OpenURL(Uri link);
}
