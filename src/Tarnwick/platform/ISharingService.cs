namespace Tarnwick.Platform;

/// <summary>The system's sharing: a text, or a picture with a message. It tells the player where the share went.</summary>
public interface ISharingService
{
    void ShareText(string text, string subject);

    void ShareImage(Picture picture, string fileName, string message, string subject);
}
