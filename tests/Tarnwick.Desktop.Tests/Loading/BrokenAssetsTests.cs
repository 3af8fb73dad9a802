/*
 * Runs the harness as a separate process on a damaged copy of its own build output and checks how
 * it ends. Each case copies the whole output folder, spoils one thing in the copy's assets, starts
 * the copied program and reads its exit code and error stream. The real build output is only read,
 * so other tests can go on using it.
 */
using System.Diagnostics;
using Tarnwick.Desktop.Loading;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Loading;

/// <summary>
/// A game whose asset folder is missing or damaged says which file is wrong and exits with code 1,
/// before it opens a window: no crash, no half-drawn game.
/// </summary>
public sealed class BrokenAssetsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so every damage starts from an empty
    /// folder and a fresh copy.
    /// </summary>
    private readonly string _copy = Directory.CreateTempSubdirectory("tarnwick-build-").FullName;

    public void Dispose()
    {
        // A file that is still held must not turn a passed test into a failed one, so the folder
        // may be left behind.
        try { Directory.Delete(_copy, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("no folder", "assets")]
    [InlineData("no atlas index", GameAssets.AtlasIndexFile)]
    [InlineData("no atlas image", GameAssets.AtlasImageFile)]
    [InlineData("atlas index cut short", GameAssets.AtlasIndexFile)]
    [InlineData("clip outside the folder", "../")]
    public async Task The_game_names_the_broken_file_and_exits_with_1(string damage, string named)
    {
        var source = Path.GetDirectoryName(GameProcess.HarnessDll())!;
        // The program needs the libraries and settings beside it to start, so everything is
        // copied, not the assets alone.
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        var assets = Path.Combine(_copy, GameAssets.FolderName);
        switch (damage)
        {
            case "no folder": Directory.Delete(assets, recursive: true); break;
            case "no atlas index": File.Delete(Path.Combine(assets, GameAssets.AtlasIndexFile)); break;
            case "no atlas image": File.Delete(Path.Combine(assets, GameAssets.AtlasImageFile)); break;
            case "atlas index cut short":
                var index = Path.Combine(assets, GameAssets.AtlasIndexFile);
                // The first 100 bytes leave the JSON without its end. The index must be at least
                // that long, or the range throws here.
                File.WriteAllBytes(index, File.ReadAllBytes(index)[..100]);
                break;
            default:
                var sounds = Path.Combine(assets, GameAssets.SoundIndexFile);
                // Replace changes nothing if the quoted name is absent from the index. The game
                // would then meet no damage, and the exit code check would fail.
                File.WriteAllText(sounds, File.ReadAllText(sounds).Replace("\"ui_pop.wav\"", "\"../ui_pop.wav\"", StringComparison.Ordinal));
                break;
        }

        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(_copy, "Tarnwick.Desktop.Harness.dll"), "--data-dir", Path.Combine(_copy, "data"), "--exit-after", "1" })
            start.ArgumentList.Add(a);
        // No display is needed: the files are checked before the window opens.
        start.Environment.Remove("DISPLAY");
        using var game = Process.Start(start)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // Reading of the error stream starts before the output is drained. If one pipe were left
        // unread, it could fill up and block the game, which would then never exit.
        var stderr = game.StandardError.ReadToEndAsync(timeout.Token);
        await game.StandardOutput.ReadToEndAsync(timeout.Token);
        await game.WaitForExitAsync(timeout.Token);
        Assert.Equal(1, game.ExitCode);
        var log = await stderr;
        Assert.Contains(named, log, StringComparison.Ordinal);
        Assert.Contains("could not be found", log, StringComparison.Ordinal);
    }
}
