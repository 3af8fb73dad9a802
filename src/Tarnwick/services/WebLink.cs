namespace Tarnwick;

/// <summary>
/// The only links the game opens: absolute http or https addresses with a host. Anything else, a
/// file path, a command, another scheme, is refused before it could reach the system's opener.
/// </summary>
public static class WebLink
{
    /// <summary>The message shown when a link button found no program to open its link with.</summary>
    public const string NotOpenedKey = "INFO_NATIVE_LINK_NOT_OPENED";

    public static bool TryParse(string? text, out Uri link)
    {
        link = null!;
        if (string.IsNullOrWhiteSpace(text)) return false;
        foreach (var ch in text)
            if (char.IsWhiteSpace(ch) || char.IsControl(ch)) return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host) || parsed.IsUnc || parsed.IsFile) return false;
        link = parsed;
        return true;
    }

    public static bool IsValid(string? text) => TryParse(text, out _);
}
