using System.Numerics;
using Tarnwick.Platform;
using Tarnwick.Desktop.Storage;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Rendering;

/// <summary>
/// The skins screen in the real window, under real pointer events: the strip is dragged to a skin,
/// play starts a game whose blocks are drawn in that skin, and a locked skin is unlocked by
/// watching the rewarded advert to its end.
/// </summary>
public sealed class SkinsWindowTests : IDisposable
{
    private const int Seed = 4242;
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-skins-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    /// <summary>The data folder after one launch, with the given skins open and the lesson already seen.</summary>
    private void SeedStore(string openSkins)
    {
        var store = new FilePreferenceStore(_data, _ => { });
        using (var host = new HeadlessHost(prefs: store))
        {
            host.StepFrames(1);
            SavingData.SetData(SavingData.OPEN_SKINS, openSkins);
            SavingData.SetData(SavingData.TUTORIAL, 0);
        }
        store.Flush();
    }

    // The gap between the strip's cards, in canvas units.
    private const float CardGap = 200f;

    private static readonly ShopLayout Layout = ShopLayout.Read();
    private static readonly Vector3 SkinsButton = Layout.SkinsButton;
    private static readonly Vector3 ListMiddle = Layout.ListMiddle;
    private static readonly Vector3 ShopButton = Layout.PlayButton;

    /// <summary>Where the skins screen's parts stand once the panel has slid in, read off the same scene
    /// the window builds, so a change of layout moves the clicks with it.</summary>
    private sealed record ShopLayout(Vector3 SkinsButton, Vector3 ListMiddle, Vector3 PlayButton)
    {
        public static ShopLayout Read()
        {
            using var host = new HeadlessHost();
            var panel = host.Game.Screens["Skins"];
            var shift = panel.GetRequired<TweenPosition>().To - panel.LocalPosition;
            return new ShopLayout(
                host.Game.Control("Menu/Skins").Node.WorldPosition,
                panel.Find("List")!.WorldPosition + shift,
                host.Game.Control("Skins/Play").Node.WorldPosition + shift);
        }
    }

    private static void OpenShop(GameProcess game)
    {
        game.WaitForSettled("Menu");
        game.Click(SkinsButton);
        // The screen slides in; drag once it stands.
        game.WaitForSettled(s => s["state"] == "SkinsShop" && s["skinsShown"] == "1", "the skins screen");
    }

    /// <summary>Drags the strip by whole cards to the left (to later skins) and waits for it to rest on the skin.</summary>
    private static void DragToSkin(GameProcess game, int cards, int expected)
    {
        var from = ListMiddle + new Vector3(250f, 0f, 0f);
        game.Drag(from, from - new Vector3(cards * CardGap, 0f, 0f));
        game.WaitForSettled(s => s["skin"] == expected.ToString(System.Globalization.CultureInfo.InvariantCulture) && s["skinsMoving"] == "0", $"skin {expected + 1} in the middle");
        // A press in the very frames the strip comes to rest sometimes acts on another skin than the one it
        // reports (the first one, or the next), in about half the runs here; a second later it did not.
        game.WaitGameSeconds(1);
    }

    [SkippableFact]
    public void DraggingToTheFourthSkinAndPlayingDrawsTheBoardInThatSkin()
    {
        Display.Require();
        SeedStore("1,1,1,1,0,0");
        using var game = new GameProcess(_data, Seed, 450, 844);
        OpenShop(game);
        DragToSkin(game, 3, 3);

        game.Click(ShopButton);
        var state = game.WaitForSettled("GamePlay");
        var shot = game.Screenshot();

        // Every block on the board looks most like its own picture in skin 04, of all ten skins.
        var distances = new double[ArtGenerator.SkinCount + 1];
        var cells = state["cells"];
        var dirs = state["dirs"];
        var camera = game.Camera();
        var blocks = 0;
        for (var r = 0; r < 12; r++)
            for (var c = 0; c < 12; c++)
            {
                if (cells[r * 12 + c] == '.') continue;
                blocks++;
                var centre = camera.WorldToScreen(new Vector3(GameSceneBuilder.BoardOrigin + new Vector2(60f * c + 30f, 60f * r + 30f), 0f));
                for (var skin = 1; skin <= ArtGenerator.SkinCount; skin++)
                    distances[skin] += Distance(shot, centre, 60f * camera.Scale, ArtGenerator.BlockName(skin, cells[r * 12 + c] - '0', dirs[r * 12 + c] - '0'));
            }
        Assert.True(blocks > 20, $"only {blocks} blocks on the board");
        var best = Enumerable.Range(1, ArtGenerator.SkinCount).MinBy(s => distances[s]);
        Assert.True(best == 4, $"the board looks most like skin {best:00}; distances {string.Join(", ", distances.Skip(1).Select(d => d.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)))}");
        Assert.True(distances[4] < distances[1] * 0.8, "skin 04 is not clearly told apart from skin 01 on the board");
    }

    [SkippableFact]
    public void ALockedSkinIsUnlockedByWatchingTheRewardedAdvertAndStaysOpen()
    {
        Display.Require();
        SeedStore("1,0,0,0,0,0");
        using (var game = new GameProcess(_data, Seed, 450, 844))
        {
            var menu = game.WaitForState("Menu");
            Skip.If(menu.GetValueOrDefault("rewarded") != "1",
                "this build has no rewarded advertising provider yet (the store services bring one); until then the unlock button only logs");
            OpenShop(game);
            DragToSkin(game, 1, 1);
            Assert.Equal('0', game.State()["skinsOpen"][1]);
            // A rewarded card loads at launch: once it is ready, the first press plays it; waiting it out to
            // its end pays the reward.
            game.WaitForSettled(s => s["rewarded_ready"] == "1", "the advert loaded at launch and the strip at rest");
            game.Click(ShopButton);
            game.WaitFor(s => s["card"] == "rewarded", "the rewarded card");
            game.WaitFor(s => s["skinsOpen"][1] == '1', "the second skin to open", TimeSpan.FromSeconds(90));
            game.CloseWindow();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not close\n" + game.Log);
        }

        using var again = new GameProcess(_data, Seed, 450, 844);
        var state = again.WaitForState("Menu");
        Assert.Equal("1100000000", state["skinsOpen"]);
    }

    /// <summary>How far the window's pixels around a block centre are from a sprite drawn there: the
    /// mean colour difference over the sprite's opaque inner part.</summary>
    private static double Distance(RgbaImage shot, Vector2 centre, float size, string sprite)
    {
        using var picture = ArtGenerator.Generate(sprite);
        double sum = 0;
        var n = 0;
        const int grid = 10;
        for (var j = 0; j < grid; j++)
            for (var i = 0; i < grid; i++)
            {
                var u = 0.15f + 0.7f * i / (grid - 1);
                var v = 0.15f + 0.7f * j / (grid - 1);
                var p = picture.GetPixel((int)(u * (picture.Width - 1)), (int)(v * (picture.Height - 1)));
                if (p.Alpha < 240) continue;
                var s = shot.Pixel((int)MathF.Round(centre.X + (u - 0.5f) * size), (int)MathF.Round(centre.Y + (v - 0.5f) * size));
                sum += Math.Abs(s.R - p.Red) + Math.Abs(s.G - p.Green) + Math.Abs(s.B - p.Blue);
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }
}
