/*
 * Runs the real game twice on one data folder to show that the window's size survives a restart.
 * The first run must match the size FirstWindow computes, is then resized and closed, and the
 * second run must open at the resized size.
 */
using Tarnwick.Desktop.Tests.Support;
using Tarnwick.Desktop.Window;

namespace Tarnwick.Desktop.Tests.Window;

/// <summary>The very first launch opens a window fitted to the monitor; the next launch keeps the window the player left.</summary>
public sealed class FirstWindowLaunchTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-first-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public void TheFirstWindowFitsTheVirtualMonitorAndIsRememberedAfterwards()
    {
        Display.Require();
        DataFolders.ReturningPlayer(_data);
        // With no stored placement the launch has to compute a size; File.Delete accepts a file
        // that is already absent.
        File.Delete(Path.Combine(_data, WindowPlacement.FileName));
        // The test display is 1280 x 1024.
        var expected = FirstWindow.On(new MonitorArea(0, 0, 1280, 1024), WindowMode.MinWidth, WindowMode.MinHeight);
        var size = $"{expected.Width}x{expected.Height}";
        using (var first = new GameProcess(_data, 1, 0, 0))
        {
            first.WaitFor(s => s["viewport"] == size, "the window fitted to the monitor");
            // This size does not have the fitted window's proportions, so the second launch cannot
            // reach it by fitting to the monitor again.
            first.Resize(400, 700);
            first.WaitFor(s => s["viewport"] == "400x700", "the new size");
            first.CloseWindow();
            Assert.True(first.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not close\n" + first.Log);
        }
        using var second = new GameProcess(_data, 1, 0, 0);
        second.WaitFor(s => s["viewport"] == "400x700", "the size the player left");
    }
}
