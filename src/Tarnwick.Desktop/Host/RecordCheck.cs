using System.Globalization;
using Tarnwick.Desktop.Storage;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// --verify FILE: replays a record on the game's rules, with no window and nothing else of the game
/// started, and says in one line what it is worth. Exit 0 for a valid record, 1 for any other.
/// </summary>
public static class RecordCheck
{
    public static int Run(string path, TextWriter output, TextWriter error)
    {
        var name = Printable(path);
        if (!RecordFileReader.TryRead(path, out var bytes, out var why))
        {
            error.WriteLine($"tarnwick: {name}: {why}");
            return 1;
        }
        var verdict = RecordVerifier.Verify(bytes);
        if (!verdict.Valid)
        {
            error.WriteLine($"tarnwick: {name}: {Printable(verdict.Reason)}");
            return 1;
        }
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: score {1} ({2}, {3} actions)",
            name, verdict.Score, verdict.Over ? "game over" : "game not finished", verdict.Actions));
        return 0;
    }

    // A file name or a reason quoting the file may hold control characters: shown escaped, on one line.
    private static string Printable(string text)
    {
        var chars = new System.Text.StringBuilder(text.Length);
        foreach (var ch in text)
            chars.Append(char.IsControl(ch) ? "\\u" + ((int)ch).ToString("x4", CultureInfo.InvariantCulture) : ch.ToString());
        return chars.ToString();
    }
}
