namespace Tarnwick.Desktop.Online;

/// <summary>A server answer, or why there is none.</summary>
internal readonly record struct OnlineReply<T>(ReplyKind Kind, T? Value, string Reason)
{
    public static OnlineReply<T> Offline(string reason) => new(ReplyKind.Offline, default, reason);
}
