using Tarnwick.Desktop.Window;

namespace Tarnwick.Desktop.Tests.Window;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static readonly MonitorArea[] OneScreen = [new(0, 0, 1920, 1080)];
    private static readonly MonitorArea[] TwoScreens = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    [Fact]
    public void APlacementSavedIsThePlacementLoaded()
    {
        var warnings = new List<string>();
        var file = new WindowPlacementFile(_dir, warnings.Add);
        Assert.Null(file.Load());
        var placement = new WindowPlacement(-40, 77, 640, 900, true);
        Assert.True(file.Save(placement));
        Assert.Equal(placement, new WindowPlacementFile(_dir, warnings.Add).Load());
        Assert.Empty(warnings);
        // Written through a temporary file that does not stay behind.
        Assert.Equal([WindowPlacement.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":640,\"height\":900}")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":640,\"height\":900,\"fullscreen\":1}")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":0,\"height\":900,\"fullscreen\":false}")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":640,\"height\":99999,\"fullscreen\":false}")]
    [InlineData("{\"x\":1.5,\"y\":2,\"width\":640,\"height\":900,\"fullscreen\":false}")]
    [InlineData("{\"x\":\"1\",\"y\":2,\"width\":640,\"height\":900,\"fullscreen\":false}")]
    public void AFileThatIsNoPlacementGivesTheDefaultWindowWithAWarning(string text)
    {
        File.WriteAllText(Path.Combine(_dir, WindowPlacement.FileName), text);
        var warnings = new List<string>();
        Assert.Null(new WindowPlacementFile(_dir, warnings.Add).Load());
        Assert.Single(warnings);
    }

    [Theory]
    // On screen: kept as it was.
    [InlineData(100, 50, 640, 900, 1, 100, 50, 640, 900)]
    // On the second screen: kept.
    [InlineData(2000, 100, 600, 800, 2, 2000, 100, 600, 800)]
    // The second screen is gone: centred on the first.
    [InlineData(2000, 100, 600, 800, 1, 660, 140, 600, 800)]
    // Too small to read: made the smallest readable window, in place.
    [InlineData(100, 50, 200, 300, 1, 100, 50, 310, 580)]
    // Larger than any screen: the largest screen's size, its top strip still on screen.
    [InlineData(0, 0, 4000, 3000, 1, 0, 0, 1920, 1080)]
    // Title strip above the screen: it could not be grabbed, so it is centred.
    [InlineData(100, -300, 640, 900, 1, 640, 90, 640, 900)]
    // Near the 32-bit limit: the edges must not wrap round onto the screen; centred like any place off screen.
    [InlineData(0, int.MaxValue - 10, 640, 900, 1, 640, 90, 640, 900)]
    [InlineData(int.MaxValue - 100, 50, 640, 900, 1, 640, 90, 640, 900)]
    [InlineData(int.MinValue, int.MinValue, 640, 900, 2, 640, 90, 640, 900)]
    [InlineData(2147483600, 2147483600, 640, 900, 2, 640, 90, 640, 900)]
    public void APlacementIsFittedToTheScreensThereAreNow(int x, int y, int w, int h, int screens, int ex, int ey, int ew, int eh)
    {
        var fitted = new WindowPlacement(x, y, w, h, false).FitTo(screens == 1 ? OneScreen : TwoScreens, WindowMode.MinWidth, WindowMode.MinHeight);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, false), fitted);
    }

    [Theory]
    // With no monitor known the place is kept where some desktop could have it...
    [InlineData(-40, 77, -40, 77)]
    [InlineData(32767, -32767, 32767, -32767)]
    // ...and beyond every desktop's coordinates it goes to the corner.
    [InlineData(32768, 10, 0, 0)]
    [InlineData(10, int.MinValue, 0, 0)]
    [InlineData(int.MaxValue, int.MaxValue, 0, 0)]
    public void WithoutMonitorsAPlaceOnNoDesktopGoesToTheCorner(int x, int y, int ex, int ey)
    {
        var fitted = new WindowPlacement(x, y, 640, 900, false).FitTo([], WindowMode.MinWidth, WindowMode.MinHeight);
        Assert.Equal(new WindowPlacement(ex, ey, 640, 900, false), fitted);
    }

    [Fact]
    public void AFileOfTheFirstFormatWithoutAVersionStillLoads()
    {
        File.WriteAllText(Path.Combine(_dir, WindowPlacement.FileName), "{\"x\":-40,\"y\":77,\"width\":640,\"height\":900,\"fullscreen\":true}\n");
        var warnings = new List<string>();
        Assert.Equal(new WindowPlacement(-40, 77, 640, 900, true), new WindowPlacementFile(_dir, warnings.Add).Load());
        Assert.Empty(warnings);
    }

    [Fact]
    public void TheSmallestWindowKeepsTheSmallestTextReadable()
    {
        // Every label the scene has, at the smallest window, stands at least 10 pixels high.
        using var host = new HeadlessHost(1);
        var labels = new List<Platform.Label>();
        host.Scene.Root.GetComponentsInChildren(labels);
        var smallest = labels.Min(l => l.FontSize);
        var camera = new Platform.Camera();
        camera.SetCanvas(GameSceneBuilder.CanvasWidth, GameSceneBuilder.CanvasHeight);
        camera.SetViewport(WindowMode.MinWidth, WindowMode.MinHeight);
        Assert.True(smallest * camera.Scale >= 10f, $"the smallest text ({smallest} units) is {smallest * camera.Scale:F1} px");
    }
}
