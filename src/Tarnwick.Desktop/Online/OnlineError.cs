namespace Tarnwick.Desktop.Online;

/// <summary>What the server says when it refuses a request.</summary>
internal sealed record OnlineError(string Error);
