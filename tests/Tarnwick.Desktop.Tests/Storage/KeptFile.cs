using System.Text;
using Tarnwick.Desktop.Services;
using Tarnwick.Desktop.Storage;
using Tarnwick.Desktop.Window;

namespace Tarnwick.Desktop.Tests.Storage;

/// <summary>
/// One kind of file the game keeps in its data folder, as the hostile-file tests and the fuzzers
/// see it: its name, a file the game itself wrote, the same from a newer format, and a way to open
/// it the way the game does and say what was loaded.
/// </summary>
internal sealed record KeptFile(string Kind, string FileName, int MaxBytes, Func<string, Action<string>, KeptFile.Opened> Open)
{
    private static readonly DateTime Day = new(2026, 12, 23, 9, 0, 0);

    /// <summary>What one opening found (<see cref="Loaded"/>, the same text for the same content), and how to make it save a change.</summary>
    internal sealed record Opened(string Loaded, Action SaveChange);

    public static readonly KeptFile Window = new("window", WindowPlacement.FileName, WindowPlacementFile.MaxFileBytes, (dir, warn) =>
    {
        var file = new WindowPlacementFile(dir, warn);
        var placement = file.Load();
        return new Opened(placement?.ToString() ?? "", () => file.Save(new WindowPlacement(5, 6, 700, 900, false)));
    });

    public static readonly KeptFile Leaderboard = new("leaderboard", "leaderboard-Bremmold.json", LeaderboardFile.MaxFileBytes, (dir, warn) =>
    {
        var board = new LeaderboardFile(dir, "Bremmold", warn);
        return new Opened(string.Join(",", board.Entries.Select(e => $"{e.Score}@{e.Date:s}")), () => board.Add(777_777, Day.AddDays(3)));
    });

    public static readonly KeptFile Preferences = new("prefs", FilePreferenceStore.FileName, PreferenceFileReader.MaxFileBytes, (dir, warn) =>
    {
        var store = new FilePreferenceStore(dir, warn);
        return new Opened($"{store.GetInt("BestScore")}|{store.GetString("OpenSkins")}", () =>
        {
            store.SetInt("BestScore", 777_777);
            store.Flush();
        });
    });

    public static readonly IReadOnlyList<KeptFile> All = [Window, Leaderboard, Preferences];

    public static KeptFile Named(string kind) => All.Single(k => k.Kind == kind);

    /// <summary>A file as the game writes it, made by the game's own code in <paramref name="dir"/> (which is emptied again).</summary>
    public byte[] Sound(string dir)
    {
        if (this == Window) new WindowPlacementFile(dir, _ => { }).Save(new WindowPlacement(-40, 77, 640, 900, true));
        else if (this == Leaderboard)
        {
            var board = new LeaderboardFile(dir, "Bremmold", _ => { });
            for (var i = 0; i < 7; i++) board.Add(100 * (i % 4) + i, Day.AddMinutes(i));
        }
        else
        {
            var store = new FilePreferenceStore(dir, _ => { });
            store.SetInt("BestScore", 4210);
            store.SetString("OpenSkins", "1,0,1,0,0,0");
            store.Flush();
        }

        var path = Path.Combine(dir, FileName);
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }

    /// <summary>The sound file as a newer format would write it: the same content under a higher version and a member this build does not know.</summary>
    public byte[] Newer(string dir)
    {
        var text = Encoding.UTF8.GetString(Sound(dir));
        var at = text.IndexOf('{', StringComparison.Ordinal) + 1;
        text = text[..at] + "\"future\":[1,2]," + text[at..];
        return Encoding.UTF8.GetBytes(text.Replace("\"version\":1", "\"version\":2", StringComparison.Ordinal)
            .Replace("\"version\": 1", "\"version\": 2", StringComparison.Ordinal));
    }

    public override string ToString() => Kind;
}
