using System.Text;

namespace Tarnwick.Server.Players;

/// <summary>
/// A display name: 3 to 16 letters, digits, spaces, '_' or '-'. Letters are any script's, but never control,
/// format (direction overrides, zero-width joiners) or surrogate-only characters, so a name cannot reorder
/// or hide the text around it on anyone's board.
/// </summary>
internal static class PlayerName
{
    public const int MinLength = 3;
    public const int MaxLength = 16;

    public static string? Refusal(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "a name is needed";
        var elements = new System.Globalization.StringInfo(name).LengthInTextElements;
        if (elements < MinLength || elements > MaxLength) return $"a name has {MinLength} to {MaxLength} characters";
        if (name.Trim().Length != name.Length) return "a name does not start or end with a space";
        if (name.Contains("  ", StringComparison.Ordinal)) return "a name has no double spaces";
        foreach (var rune in name.EnumerateRunes())
        {
            var ok = Rune.IsLetterOrDigit(rune) || rune.Value is ' ' or '_' or '-';
            if (!ok) return "a name holds only letters, digits, spaces, '_' and '-'";
        }
        return null;
    }

    /// <summary>The form two names are compared in: "Anna" and "anna" are the same name.</summary>
    public static string Folded(string name) => name.ToLowerInvariant();
}
