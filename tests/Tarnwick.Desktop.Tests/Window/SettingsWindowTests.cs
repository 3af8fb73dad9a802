using System.Numerics;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Window;

/// <summary>The settings' level sliders in the real window, dragged with the mouse, and kept for the next launch.</summary>
public sealed class SettingsWindowTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-data-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    /// <summary>Where a control of the settings panel rests once the panel has slid in.</summary>
    private static Vector3 Shown(string path)
    {
        using var host = new HeadlessHost();
        var node = host.Game.Control(path).Node;
        var panel = host.Game.Screens["Settings"];
        return node.WorldPosition - panel.WorldPosition + panel.GetRequired<Tarnwick.Platform.TweenPosition>().To;
    }

    private static Vector3 MenuSettings()
    {
        using var host = new HeadlessHost();
        var node = host.Game.Control("Menu/Settings").Node;
        var menu = host.Game.Screens["Menu"];
        return node.WorldPosition - menu.WorldPosition + menu.GetRequired<Tarnwick.Platform.TweenPosition>().To;
    }

    [SkippableFact]
    public void Both_level_sliders_follow_the_mouse_and_keep_their_levels_for_the_next_launch()
    {
        Display.Require();
        DataFolders.ReturningPlayer(_data);
        var music = Shown("Settings/Music");
        var effects = Shown("Settings/Effects");
        var track = 290f;
        using (var game = new GameProcess(_data, 7, 450, 844, "--eea", "out"))
        {
            game.WaitForState("Menu");
            Assert.Equal("50", game.State()["music_level"]);
            Assert.Equal("100", game.State()["effects_level"]);
            game.Click(MenuSettings());
            game.WaitForSettled("Settings");

            // From the knob at half way to a fifth of the track; then the effects from full to 70 %.
            game.Press(music);
            game.MoveTo(music + new Vector3(track * -0.3f, 0f, 0f));
            game.Release();
            game.WaitForRest("the music level to follow the mouse", s => s["music_level"] == "20");
            game.Press(effects + new Vector3(track * 0.5f, 0f, 0f));
            game.MoveTo(effects + new Vector3(track * 0.2f, 0f, 0f));
            game.Release();
            game.WaitFor(s => s["effects_level"] == "70", "the effects level to follow the mouse");
            // The level is written when the button comes up, in the frame after the release.
            Assert.Equal("20", game.WaitForRest("the release to be taken")["music_level"]);
            game.CloseWindow();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)));
        }
        using var again = new GameProcess(_data, 7, 450, 844, "--eea", "out");
        var state = again.WaitForState("Menu");
        Assert.Equal("20", state["music_level"]);
        Assert.Equal("70", state["effects_level"]);
    }

    /// <summary>
    /// The menu's row of blocks, with and without large colour marks: the dark ring of the large mark
    /// darkens the top-left corner of each block, and the block's other corners stay as they were.
    /// </summary>
    [SkippableFact]
    public void Large_colour_marks_are_drawn_over_every_block_in_the_window()
    {
        Display.Require();
        (int Corner, int Opposite) Dark(bool large)
        {
            var data = Directory.CreateTempSubdirectory("tarnwick-data-").FullName;
            try
            {
                var store = new Tarnwick.Desktop.Storage.FilePreferenceStore(data, _ => { });
                using (var host = new HeadlessHost(prefs: store))
                {
                    host.Step(GameController.StartupDelay + 0.05f);
                    SavingData.SetData(SavingData.TUTORIAL, 0);
                    SavingData.SetData(SavingData.LARGE_MARKS, large ? 1 : 0);
                }
                store.Flush();
                using var game = new GameProcess(data, 7, 520, 975, "--eea", "out");
                game.WaitForSettled("Menu");
                var shot = game.Screenshot();
                int corner = 0, opposite = 0;
                // The six blocks of the menu row: 80 units wide, centred 90 apart, a little up and down.
                for (var i = 0; i < 6; i++)
                {
                    var centre = new Vector3(-225f + 90f * i, 250f + (i % 2) * 24f - 12f, 0f);
                    var topLeft = game.ToWindow(centre + new Vector3(-24f, 24f, 0f));
                    var bottomRight = game.ToWindow(centre + new Vector3(24f, -24f, 0f));
                    static bool Ink((int R, int G, int B) p) => p.R + p.G + p.B < 150;
                    corner += shot.Count((int)topLeft.X - 8, (int)topLeft.Y - 8, (int)topLeft.X + 8, (int)topLeft.Y + 8, Ink);
                    opposite += shot.Count((int)bottomRight.X - 8, (int)bottomRight.Y - 8, (int)bottomRight.X + 8, (int)bottomRight.Y + 8, Ink);
                }
                return (corner, opposite);
            }
            finally
            {
                try { Directory.Delete(data, recursive: true); } catch (IOException) { }
            }
        }

        var small = Dark(large: false);
        var large = Dark(large: true);
        Assert.True(large.Corner > small.Corner + 60, $"the marks' corners hold {large.Corner} dark pixels with large marks, {small.Corner} without");
        Assert.InRange(large.Opposite, small.Opposite - 20, small.Opposite + 20);
    }
}
