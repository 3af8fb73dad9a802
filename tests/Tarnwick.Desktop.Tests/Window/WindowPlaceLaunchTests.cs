using Tarnwick.Desktop.Tests.Support;
using Tarnwick.Desktop.Window;

namespace Tarnwick.Desktop.Tests.Window;

/// <summary>The window's place is not asked of the display every frame, yet a move is still noticed, and kept at quit.</summary>
public sealed class WindowPlaceLaunchTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-place-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private static string? Place(IReadOnlyDictionary<string, string> state) => state.GetValueOrDefault("placement");

    [SkippableFact]
    public void AMovedWindowIsNoticedKeptAtQuitAndOpensThereNextTime()
    {
        Display.Require();
        DataFolders.ReturningPlayer(_data);
        Assert.True(new WindowPlacementFile(_data, _ => { }).Save(new WindowPlacement(40, 30, 520, 900, false)));
        using (var first = new GameProcess(_data, 1, 0, 0))
        {
            first.WaitFor(s => Place(s) == "40,30,520x900", "the window where the last session left it");
            first.WaitForSettled("Menu");
            // Moved, with nothing else about the window changing (no new size, no focus): still noticed.
            first.Move(300, 60);
            first.WaitFor(s => Place(s) == "300,60,520x900", "the moved window's new place", TimeSpan.FromSeconds(15));
            // Moved again and closed straight away: the place is read once more at quit.
            first.Move(200, 90);
            first.CloseWindow();
            Assert.True(first.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not close\n" + first.Log);
        }
        Assert.Equal(new WindowPlacement(200, 90, 520, 900, false), new WindowPlacementFile(_data, _ => { }).Load());
        using var second = new GameProcess(_data, 1, 0, 0);
        second.WaitFor(s => Place(s) == "200,90,520x900", "the place the player left");
    }
}
