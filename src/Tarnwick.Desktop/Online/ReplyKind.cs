namespace Tarnwick.Desktop.Online;

/// <summary>How a request to the server went.</summary>
internal enum ReplyKind
{
    /// <summary>Answered.</summary>
    Ok,

    /// <summary>Answered with a refusal that asking again will not change (a taken name, a refused game).</summary>
    Refused,

    /// <summary>The server does not know this player yet (no name chosen): keep what waits, and ask again later.</summary>
    NotSignedIn,

    /// <summary>No answer that counts: no connection, a timeout, the server or its store busy or down. Try later.</summary>
    Offline,
}
