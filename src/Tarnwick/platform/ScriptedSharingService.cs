namespace Tarnwick.Platform;

/// <summary>Sharing for the headless host and tests: every share is written down, nothing leaves the process.</summary>
public sealed class ScriptedSharingService : ISharingService
{
    public List<(string Text, string Subject)> Texts { get; } = new();
    public List<(Picture Picture, string FileName, string Message, string Subject)> Images { get; } = new();

    public void ShareText(string text, string subject) => Texts.Add((text, subject));

    public void ShareImage(Picture picture, string fileName, string message, string subject) => Images.Add((picture, fileName, message, subject));
}
