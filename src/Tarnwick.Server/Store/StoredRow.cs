using System.Text.Json;

namespace Tarnwick.Server.Store;

/// <summary>
/// What a board keeps beside a player's rank: the name to show (kept here so a page of rows is one read;
/// a rename rewrites it), when the game ended and which game it was.
/// </summary>
internal sealed record StoredRow(string Name, string Date, long Seed, bool Finished, int Actions, string Digest = "")
{
    /// <summary>
    /// Only what a board's page shows, the name and the date, read straight from the stored UTF-8: a page
    /// of rows is the server's most frequent read, and the rest of the row (the game's digest above all)
    /// would be made into strings only to be dropped. Unreadable JSON throws, as a whole read would.
    /// </summary>
    public static (string? Name, string? Date) Shown(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a stored row is not a JSON object");
        string? name = null, date = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var isName = reader.ValueTextEquals("name"u8);
            var isDate = !isName && reader.ValueTextEquals("date"u8);
            if (!reader.Read()) break;
            if (isName && reader.TokenType == JsonTokenType.String) name = reader.GetString();
            else if (isDate && reader.TokenType == JsonTokenType.String) date = reader.GetString();
            else reader.Skip();
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("a stored row is cut short");
        return (name, date);
    }
}
