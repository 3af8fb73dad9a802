using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests.Rendering;

/// <summary>
/// Which items go into the picture of what stands still: on a small scene of a backdrop, two panels, a
/// title and a piece, frame after frame, with the window pixels of each item its place and size.
/// </summary>
public sealed class StillChoiceTests
{
    private sealed class Fixture
    {
        public readonly Scene Scene;
        public readonly DrawList List = new();
        public readonly StillChoice Choice = new();
        public readonly Dictionary<string, Sprite> Sprites = new();
        public bool LargeMarks;

        public Fixture()
        {
            var services = new PlatformServices(new MemoryPreferenceStore(), new GameRandom(1), new DebugLog(), new Localization(), new App("t"), new RecordingAudioBackend());
            ScriptedServices.Install(services);
            Scene = new Scene(services);
            Scene.Camera.SetCanvas(400f, 400f);
            Scene.Camera.SetViewport(400f, 400f);
            // In drawing order: the backdrop under everything, the title over its top, a panel over the
            // middle, the piece, and a badge over the panel.
            Add("backdrop", 0, new Vector3(0f, 0f, 0f), 400f, 400f);
            Add("title", 1, new Vector3(0f, 150f, 0f), 200f, 60f);
            Add("panel", 2, new Vector3(0f, -50f, 0f), 300f, 100f);
            Add("piece", 3, new Vector3(-150f, -170f, 0f), 40f, 40f);
            Add("badge", 4, new Vector3(100f, -50f, 0f), 30f, 30f);
        }

        private void Add(string name, int depth, Vector3 at, float width, float height)
        {
            var sprite = Scene.CreateNode(name).AddComponent<Sprite>();
            sprite.SpriteName = name;
            sprite.Depth = depth;
            sprite.Width = width;
            sprite.Height = height;
            sprite.Node.LocalPosition = at;
            Sprites[name] = sprite;
        }

        private Rectangle Bounds(int index)
        {
            var item = List[index];
            var sprite = item.Sprite!;
            var centre = Scene.Camera.WorldToScreen(item.Position);
            return new Rectangle(centre.X - sprite.Width / 2f, centre.Y - sprite.Height / 2f, sprite.Width, sprite.Height);
        }

        /// <summary>One frame: whether a new picture is made, and the names the picture holds.</summary>
        public (bool Made, string Held) Frame()
        {
            List.Gather(Scene);
            var made = Choice.Next(List, Scene.Camera, LargeMarks, Bounds);
            if (made) Choice.Composed();
            var held = new List<string>();
            for (var i = 0; i < List.Count; i++)
                if (Choice.InPicture(i)) held.Add(List[i].Sprite!.SpriteName);
            return (made, string.Join(' ', held));
        }

        public void Move(string name, float dx, float dy) => Sprites[name].Node.LocalPosition += new Vector3(dx, dy, 0f);

        /// <summary>Frames until a picture is made (moving what is asked each frame), which must be once
        /// what stood had stood for <see cref="StillChoice.SettledFrames"/> frames, and not before.</summary>
        public string Settle(string? moving = null)
        {
            for (var i = 0; i <= StillChoice.SettledFrames; i++)
            {
                if (moving is not null) Move(moving, 0.5f, 0f);
                var (made, held) = Frame();
                if (!made) continue;
                Assert.True(i >= StillChoice.SettledFrames - 1, $"a picture was made after {i + 1} frames");
                return held;
            }
            Assert.Fail("no picture was made");
            return "";
        }
    }

    private static readonly string[] Names = ["backdrop", "title", "panel", "piece", "badge"];
    private const string Everything = "backdrop title panel piece badge";

    [Fact]
    public void A_scene_at_rest_is_one_picture_made_once_it_has_stood_a_while()
    {
        var f = new Fixture();
        Assert.Equal(Everything, f.Settle());
        for (var i = 0; i < StillChoice.SettledFrames * 2; i++) Assert.Equal((false, Everything), f.Frame());
    }

    public static TheoryData<string, string> Moving => new()
    {
        // The title shares pixels with the backdrop alone, which is under it: everything else is held.
        { "title", "backdrop panel piece badge" },
        // The panel lies under the badge: the badge is drawn after it, as it is.
        { "panel", "backdrop title piece" },
        // Moving over nothing drawn after it.
        { "badge", "backdrop title panel piece" },
    };

    [Theory]
    [MemberData(nameof(Moving))]
    public void An_item_that_moves_is_drawn_as_it_is_and_so_is_whatever_it_lies_under(string moving, string held)
    {
        var f = new Fixture();
        Assert.Equal(held, f.Settle(moving));
        // Made once, then used while the rest stands.
        for (var i = 0; i < StillChoice.SettledFrames * 2; i++)
        {
            f.Move(moving, 0.5f, 0f);
            Assert.Equal((false, held), f.Frame());
        }
    }

    [Fact]
    public void A_change_to_an_item_in_the_picture_lets_the_picture_go_and_the_next_leaves_that_item_out()
    {
        var f = new Fixture();
        f.Settle();
        f.Sprites["badge"].Tint = new Rgba(1f, 0.5f, 0.5f, 1f);
        var (made, held) = f.Frame();
        Assert.True(made);
        Assert.Equal("backdrop title panel piece", held);
    }

    [Fact]
    public void An_item_left_out_that_comes_under_one_held_takes_that_one_out_of_the_picture()
    {
        var f = new Fixture();
        Assert.Equal("backdrop panel piece badge", f.Settle("title"));
        // The title sinks into the panel's rows: the panel, drawn after it, can no longer be in the picture.
        f.Move("title", 0f, -150f);
        var (made, held) = f.Frame();
        Assert.True(made);
        Assert.Equal("backdrop piece", held);
    }

    [Fact]
    public void What_sways_keeps_its_whole_path_out_of_the_picture_instead_of_remaking_it_at_every_swing()
    {
        var f = new Fixture();
        // The title swings down into the panel's rows and back, 10 frames each way, on and on.
        var step = 0;
        void Swing() => f.Move("title", 0f, (step++ / 10 % 2 == 0) ? -15f : 15f);
        string held = "";
        for (var i = 0; i < StillChoice.SettledFrames * 2 && held.Length == 0; i++)
        {
            Swing();
            var frame = f.Frame();
            if (frame.Made) held = frame.Held;
        }
        // The panel lies in the title's path, and the badge over the panel: both drawn as they are.
        Assert.Equal("backdrop piece", held);
        var remade = 0;
        for (var i = 0; i < 120; i++)
        {
            Swing();
            if (f.Frame().Made) remade++;
        }
        Assert.Equal(0, remade);
    }

    [Fact]
    public void An_item_that_stops_joins_the_picture_only_once_it_has_stood_a_while()
    {
        var f = new Fixture();
        Assert.Equal("backdrop title panel badge", f.Settle("piece"));
        var remade = 0;
        var frames = 0;
        while (!f.Frame().Held.Contains("piece"))
        {
            Assert.True(++frames <= StillChoice.SettledFrames, "the piece never joined the picture");
        }
        Assert.True(frames >= StillChoice.SettledFrames - 2, $"the piece joined after {frames} frames");
        for (var i = 0; i < StillChoice.SettledFrames * 2; i++) if (f.Frame().Made) remade++;
        Assert.Equal(0, remade);
    }

    public static TheoryData<string> NoPicture => new() { "window size", "large marks", "everything moves" };

    [Theory]
    [MemberData(nameof(NoPicture))]
    public void What_changes_the_whole_frame_leaves_no_picture_for_that_frame(string change)
    {
        var f = new Fixture();
        f.Settle();
        switch (change)
        {
            case "window size": f.Scene.Camera.SetViewport(420f, 400f); break;
            case "large marks": f.LargeMarks = true; break;
            case "everything moves": foreach (var name in Names) f.Move(name, 0f, 2f); break;
        }
        var frame = f.Frame();
        if (change == "large marks")
        {
            // Nothing in the list changed: made again at once, with the marks as they are now.
            Assert.Equal((true, Everything), frame);
            return;
        }
        Assert.Equal((false, ""), frame);
        Assert.Equal(0, f.Choice.Members);
        // Everything changed: nothing has stood long enough for a picture until it has stood a while again.
        Assert.Equal(Everything, f.Settle());
    }

    [Fact]
    public void An_item_drawn_past_the_canvas_is_never_in_the_picture_and_holds_nothing_out()
    {
        var f = new Fixture();
        f.Sprites["title"].BeyondCanvas = true;
        f.Move("title", 0f, -100f);
        Assert.Equal("backdrop panel piece badge", f.Settle());
    }
}
