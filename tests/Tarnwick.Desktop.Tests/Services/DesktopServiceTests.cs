/*
 * Checks the desktop services mostly by handing each one its surroundings as delegates: a process
 * starter, a clipboard callback, a variable lookup, a clock. The tests then compare what the
 * service passed to those delegates, so no browser is started and the real clipboard is left
 * alone. The link button and sign-in tests go further and run the whole game in a HeadlessHost.
 * There the services must be put in place before Scene.Load, and frames are stepped before the
 * result is read. The tests that touch the disk share one temporary folder field.
 */
using System.Diagnostics;
using Tarnwick.Platform;
using Tarnwick.Desktop.Host;
using Tarnwick.Desktop.Services;

namespace Tarnwick.Desktop.Tests.Services;

/// <summary>The desktop's region answer, link opener, pictures folder, sharing and local sign-in.</summary>
public sealed class DesktopServiceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each theory row starts with an empty
    /// folder of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-share-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException does not fail a test that has
        // already passed; other exceptions still surface.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The rows follow EEA membership, not the zone's prefix: Oslo and Reykjavik are in, London and
    /// Zurich are out, and the Canaries are in although their zone begins with Atlantic. A zone
    /// that names no place, or an empty one, gives Unknown instead of a guess.
    /// </summary>
    [Theory]
    [InlineData("Europe/Berlin", EEARegionStatus.InEEA)]
    [InlineData("Europe/Oslo", EEARegionStatus.InEEA)]
    [InlineData("Atlantic/Reykjavik", EEARegionStatus.InEEA)]
    [InlineData("Atlantic/Canary", EEARegionStatus.InEEA)]
    [InlineData("Europe/London", EEARegionStatus.NotInEEA)]
    [InlineData("Europe/Zurich", EEARegionStatus.NotInEEA)]
    [InlineData("America/New_York", EEARegionStatus.NotInEEA)]
    [InlineData("Asia/Tokyo", EEARegionStatus.NotInEEA)]
    [InlineData("UTC", EEARegionStatus.Unknown)]
    [InlineData("Etc/GMT+3", EEARegionStatus.Unknown)]
    [InlineData("", EEARegionStatus.Unknown)]
    public void TheTimeZoneTellsTheRegion(string zone, EEARegionStatus region) =>
        Assert.Equal(region, TimeZoneRegion.FromZone(zone));

    /// <summary>
    /// "silent" is a choice whose status is null, which differs from "unknown", whose status is
    /// Unknown. The command line and the settings variable must read the four words alike.
    /// </summary>
    [Theory]
    [InlineData("in", EEARegionStatus.InEEA)]
    [InlineData("out", EEARegionStatus.NotInEEA)]
    [InlineData("unknown", EEARegionStatus.Unknown)]
    [InlineData("silent", null)]
    public void TheRegionCanBeChosenOnTheCommandLineAndInTheSettings(string text, EEARegionStatus? region)
    {
        var parsed = DesktopOptions.Parse(["--eea", text]);
        Assert.Equal(new RegionChoice(region), parsed.Options!.Region);
        // The lookup answers for RegionVariable alone, so reading the setting under another name
        // would fail here.
        Assert.Equal(new RegionChoice(region), DesktopSettings.Region(n => n == DesktopSettings.RegionVariable ? text : null, new DebugLog()));
    }

    /// <summary>
    /// A bad value comes back as an Error from Parse, not as an exception; an empty folder name
    /// counts as bad too.
    /// </summary>
    [Theory]
    [InlineData("--eea", "maybe")]
    [InlineData("--pictures-dir", "")]
    public void BadServiceOptionsAreRefused(string option, string value) =>
        Assert.NotNull(DesktopOptions.Parse([option, value]).Error);

    [Fact]
    public void TheOpenerIsStartedWithoutAShellAndTheLinkAsItsOneArgument()
    {
        var started = new List<ProcessStartInfo>();
        // The delegate takes the place of the real process start: it keeps the start info and
        // reports success.
        var opener = new SystemUrlOpener(new DebugLog(), info => { started.Add(info); return true; });

        // The link holds & and $(id), which a shell would act on. It must arrive unchanged as one
        // argument.
        Assert.True(opener.OpenURL(new Uri("https://store.example/tarnwick?a=1&b=$(id)")));

        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        Assert.Equal(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
        Assert.Equal(["https://store.example/tarnwick?a=1&b=$(id)"], info.ArgumentList);
        // Process.Start throws when both ArgumentList and Arguments are filled, so the plain
        // string has to stay empty.
        Assert.Equal("", info.Arguments);
    }

    /// <summary>
    /// Both links are well-formed absolute URIs, so it is the scheme that gets them refused, before
    /// the starter is called.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("mailto:someone@example.com")]
    public void TheOpenerRefusesWhatIsNotAWebLink(string link)
    {
        var started = 0;
        var log = new DebugLog();
        var opener = new SystemUrlOpener(log, _ => { started++; return true; });
        Assert.False(opener.OpenURL(new Uri(link)));
        Assert.Equal(0, started);
        Assert.True(log.Contains("link refused"));
    }

    [Theory]
    [InlineData("Settings/Rate", false)]
    [InlineData("Settings/MoreGames", false)]
    [InlineData("Settings/Rate", true)]
    [InlineData("Settings/MoreGames", true)]
    public void ALinkButtonSaysOnScreenWhenNoOpenerCouldBeStarted(string button, bool opens)
    {
        // Both links are filled in because a review request with an empty store link stops before
        // it reaches the opener.
        var settings = GameSettings.Default with { StoreLink = "https://store.example/tarnwick", OtherGamesLinks = ["https://games.example/"] };
        using var host = new HeadlessHost(settings: settings, load: false);
        // Win32Exception is what Process.Start throws for a missing program. The last argument
        // runs on that failure; it looks up Informer.Instance only when called, as the scene is
        // not loaded yet at this point.
        var opener = new SystemUrlOpener(host.Log, _ => opens ? true : throw new System.ComponentModel.Win32Exception("no such file"),
            () => Informer.Instance?.Show(host.Services.Localization.Get(WebLink.NotOpenedKey)));
        // The link service and the review share this opener, so either button ends at the same
        // starter.
        host.Services.Native.Links = opener;
        host.Services.Native.Review = new StoreLinkReview(settings.StoreLink, opener, host.Log);
        host.Scene.Load();
        host.Step(GameController.StartupDelay + 0.1f);
        host.Tap("Menu/Settings");
        host.Step(1f);
        var message = host.Game.Informer.Node.GetComponentInChildren<Label>()!;
        // Taken just before the tap, so the successful rows can show that the ribbon's text was
        // left alone.
        var before = message.Text;

        host.Tap(button);
        host.StepFrames(2);

        Assert.Equal(opens ? before : "Could not open a web browser.", message.Text);
        Assert.Equal(!opens, host.Log.Contains("could not be started"));
    }

    /// <summary>
    /// With no store link the review logs the reason and returns without calling the opener.
    /// </summary>
    [Fact]
    public void RatingWithoutAStorePageOpensNothing()
    {
        var started = 0;
        var log = new DebugLog();
        new StoreLinkReview("", new SystemUrlOpener(log, _ => { started++; return true; }), log).RequestReview();
        Assert.Equal(0, started);
        Assert.True(log.Contains("no usable store page"));
    }

    /// <summary>
    /// The order is option, variable, user-dirs file, then Pictures under the home folder.
    /// $HOME/Bilder expands to /home/p/Bilder. A relative variable is passed over, and so is a
    /// $HOME/ entry, which would name the home folder itself.
    /// </summary>
    [Theory]
    [InlineData("/opt/shots", null, null, "/opt/shots")]
    [InlineData(null, "/data/pics", null, "/data/pics")]
    [InlineData(null, null, "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/p/Bilder")]
    [InlineData(null, null, "XDG_PICTURES_DIR=\"$HOME/\"", "/home/p/Pictures")]
    [InlineData(null, "relative/pics", null, "/home/p/Pictures")]
    [InlineData(null, null, null, "/home/p/Pictures")]
    public void ThePicturesFolderFollowsTheOptionThenTheXdgSettings(string? option, string? env, string? userDirs, string expected)
    {
        var config = Path.Combine(_dir, "config");
        Directory.CreateDirectory(config);
        // The leading # line makes the reader skip a comment before it finds the entry.
        if (userDirs is not null) File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "# made by a test\n" + userDirs + "\n");
        var vars = new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = env, ["XDG_CONFIG_HOME"] = config };
        var folder = PicturesFolder.Resolve(option, n => vars.GetValueOrDefault(n), "/home/p", xdg: true, () => "/unused");
        // Both sides are made full paths, so separators and a drive letter do not matter to the
        // comparison.
        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(folder));
    }

    [Fact]
    public void SharingAPictureWritesAPngThereCopiesTheMessageAndSaysWhere()
    {
        var copied = new List<string>();
        var told = new List<string>();
        // The clock stands still, so both shares below ask for the same file name and the clash
        // has to be resolved.
        var sharing = new DesktopSharing(() => Path.Combine(_dir, "Pictures"), copied.Add, told.Add, new DebugLog(), () => new DateTime(2026, 12, 23, 10, 30, 0));
        // Width 2 times height 3 times 4 bytes a pixel makes 24 bytes.
        var pixels = Enumerable.Repeat((byte)200, 2 * 3 * 4).ToArray();

        // The slashes and dots are dropped from the title, which leaves Tarnwick and keeps the
        // file inside the pictures folder.
        sharing.ShareImage(new Picture(2, 3, pixels), "Tar/../nwick", "I scored 120!", "");
        sharing.ShareImage(new Picture(2, 3, pixels), "Tar/../nwick", "again", "");

        var files = Directory.GetFiles(Path.Combine(_dir, "Pictures")).Select(f => Path.GetFileName(f)!).Order().ToArray();
        // The second share gets -2 instead of overwriting the first. It is listed first because
        // the hyphen sorts before the dot.
        Assert.Equal(["Tarnwick-20261223-103000-2.png", "Tarnwick-20261223-103000.png"], files);
        var png = File.ReadAllBytes(Path.Combine(_dir, "Pictures", "Tarnwick-20261223-103000.png"));
        // These four bytes open the PNG signature, so the file is a PNG by content and not just by
        // extension.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        Assert.Equal(["I scored 120!", "again"], copied);
        Assert.Equal("Picture saved in Pictures.\nThe message is on the clipboard.", told[0]);
    }

    [Fact]
    public void SharingTextCopiesItAndSaysSo()
    {
        var copied = new List<string>();
        var told = new List<string>();
        new DesktopSharing(() => _dir, copied.Add, told.Add, new DebugLog(), () => DateTime.Now).ShareText("I scored 7!", "");
        Assert.Equal(["I scored 7!"], copied);
        Assert.Equal(["Copied to the clipboard"], told);
        // Sharing text leaves no file behind, even though a folder is on offer.
        Assert.Empty(Directory.GetFiles(_dir));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheLocalProfileSignsInInTheNextFrameOrFailsAndOnlySignedInScoresCount(bool refused, bool signedIn)
    {
        using var host = new HeadlessHost(load: false);
        var queue = host.Services.Native.Queue;
        // The local service stays in hand beside the wrapper, so the board can be read directly in
        // both rows.
        var local = new LocalGameService(_dir, queue, host.Log, () => new DateTime(2026, 12, 23));
        // A refused sign-in is the harness's, for the tests of a player who is not signed in.
        IGameService games = refused ? new Tarnwick.Desktop.Harness.RefusedSignIn(local, queue) : local;
        host.Services.Native.GameService = games;
        host.Scene.Load();
        // Reported before sign-in is through, so this 99 must not turn up on the board.
        games.ReportScore(99, "Bremmold");
        host.StepFrames(1);
        // One frame after loading, the sign-in is still pending; the second frame brings the
        // answer, good or bad.
        Assert.False(games.IsInitialized);
        host.StepFrames(1);

        Assert.Equal(signedIn, games.IsInitialized);
        Assert.True(host.Log.Contains(signedIn ? "User logged in successfully." : "User login failed."));
        games.ReportScore(120, "Bremmold");
        // Signed in, the board holds 120 alone; refused, it is empty. The early 99 is missing from
        // both.
        Assert.Equal(signedIn ? [120L] : [], local.Board("Bremmold").Entries.Select(e => e.Score));
        // Signed in or not, the leaderboard screen opens on the local board.
        games.ShowLeaderboardUI();
        Assert.True(host.Game.Services.Leaderboard.IsOpen);
    }
}
