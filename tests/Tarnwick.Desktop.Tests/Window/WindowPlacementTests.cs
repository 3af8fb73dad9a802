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
    public void APlacementIsFittedToTheScreensThereAreNow(int x, int y, int w, int h, int screens, int ex, int ey, int ew, int eh)
    {
        var fitted = new WindowPlacement(x, y, w, h, false).FitTo(screens == 1 ? OneScreen : TwoScreens, WindowMode.MinWidth, WindowMode.MinHeight);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, false), fitted);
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
