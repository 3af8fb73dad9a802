using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>The window's shape picks the arrangement; a switch in the middle of a move loses nothing.</summary>
public class ArrangementTests
{
    private static readonly Vector2 Tall = new(800f, 1500f);
    private static readonly Vector2 Wide = new(1600f, 900f);

    [Theory]
    [InlineData(360f, 640f, Arrangement.Portrait, 800f)]
    [InlineData(800f, 1500f, Arrangement.Portrait, 800f)]
    [InlineData(1200f, 1000f, Arrangement.Portrait, 800f)]
    [InlineData(1210f, 1000f, Arrangement.Landscape, 1815f)]
    [InlineData(1366f, 768f, Arrangement.Landscape, 2668f)]
    [InlineData(1920f, 1080f, Arrangement.Landscape, 2667f)]
    [InlineData(1280f, 1024f, Arrangement.Landscape, 1875f)]
    [InlineData(5120f, 1080f, Arrangement.Landscape, 3600f)]
    public void TheWindowsShapePicksTheArrangementAndTheCanvas(float width, float height, Arrangement expected, float canvasWidth)
    {
        using var host = new HeadlessHost();
        host.Resize(width, height);

        Assert.Equal(expected, host.Arrangement);
        var camera = host.Scene.Camera;
        Assert.Equal(canvasWidth, camera.CanvasWidth);
        Assert.Equal(1500f, camera.CanvasHeight);
        Assert.Equal(canvasWidth, host.Game.Layout.CanvasWidth);
        // The backdrop and the dim cover whatever canvas stands.
        Assert.Equal(canvasWidth + 4f, host.Scene.Root.Find("Background")!.GetRequired<Sprite>().Width);
        Assert.Equal(canvasWidth, host.Game.Screens["Dim"].GetRequired<BoxCollider>().Width);
    }

    [Fact]
    public void TheBoardsFrameAndItsZonesAreTheSameInBothAndTheBinStaysUnderTheBoardsRightCorner()
    {
        using var host = new HeadlessHost();
        foreach (var size in new[] { Wide, Tall, Wide })
        {
            host.Resize(size.X, size.Y);
            var layer = host.Game.DragLayer;
            var origin = GameSceneBuilder.BoardOriginIn(host.Arrangement);
            Assert.Equal(new Vector3(origin, 0f), layer.LocalPosition);
            // The bin and the board move with the layer, never within it.
            Assert.Equal(new Vector3(GameSceneBuilder.BinPlace, 0f), host.Game.Trash.Node.LocalPosition);
            Assert.Equal(new Vector3(30f, 30f, 0f), host.Game.Board._board.LocalPosition);
            // Every slot and the axe rest outside the board's and the bin's zones.
            foreach (var slot in host.Game.Slots)
                Assert.False(InAZone(slot.RestingPlace), $"slot at {slot.RestingPlace} in a drop zone");
            Assert.False(InAZone(host.Game.Axe.Node.LocalPosition));
            // The lesson's markers lie exactly over the drag layer.
            var marks = host.Game.Screens["Tutorial"].Find("Objects")!.Find("Board")!;
            Assert.Equal(layer.WorldPosition - host.Game.Screens["Game"].WorldPosition, marks.WorldPosition - host.Game.Screens["Tutorial"].WorldPosition);
        }
    }

    // The zones a piece's position is tested against, with the piece's own half size around its centre.
    private static bool InAZone(Vector3 p)
    {
        var s = new Vector2(p.X + 30f, p.Y + 30f);
        bool Near(float lo, float hi, float v) => v > lo - 60f && v < hi + 60f;
        return (Near(60f, 720f, s.X) && Near(60f, 720f, s.Y)) || (Near(550f, 750f, s.X) && Near(-320f, -70f, s.Y));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADragGoesOnAcrossASwitchAndThePieceLandsWhereThePointerIsInTheNewCanvas(bool startWide)
    {
        using var host = Fixture.Host(showGame: true);
        if (startWide) host.Resize(Wide.X, Wide.Y);
        var board = Fixture.Load(host, "");
        var before = Fixture.Slots(host).Split(" / ");
        var target = HeadlessHost.PlaceCentre(6, 4);

        var start = host.ScreenOf(host.Game.Control("Game/Slot2").Node.WorldPosition);
        host.FingerDown(start);
        host.StepFrames(1);
        var halfway = Vector2.Lerp(start, host.ScreenOfDrag(target), 0.5f);
        host.FingerDown(halfway);
        host.StepFrames(3);
        var held = host.Game.Slots[2].GetPosition();

        // The window turns; the finger stays down where it is.
        if (startWide) host.Resize(Tall.X, Tall.Y);
        else host.Resize(Wide.X, Wide.Y);
        Assert.Equal(startWide ? Arrangement.Portrait : Arrangement.Landscape, host.Arrangement);
        Assert.True(host.Game.Input._dragBlock);
        Assert.Equal(2, host.Game.Input._numberDragBlock);
        // The piece is still in the hand, at the same place of the board's frame.
        Assert.Equal(held, host.Game.Slots[2].GetPosition());

        // It follows the pointer in the new canvas and lands under it.
        var end = host.ScreenOfDrag(target);
        for (var i = 1; i <= 6; i++)
        {
            host.FingerDown(Vector2.Lerp(halfway, end, i / 6f));
            host.StepFrames(1);
        }
        host.StepFrames(12);
        Assert.True(Vector2.Distance(target, host.Game.Slots[2].GetPosition()) < 0.05f, $"piece at {host.Game.Slots[2].GetPosition()}");
        host.FingerUp(end);
        host.StepFrames(1);

        Assert.Equal(4, board.BlockCount);
        Assert.Equal(before[1], Fixture.Slots(host).Split(" / ")[2]);
        // The slots settle on their resting places of the new arrangement.
        host.Step(1.5f);
        var places = GameSceneBuilder.SlotPlacesIn(host.Arrangement);
        for (var k = 0; k < 6; k++) Assert.Equal(new Vector3(places[k], 0f), host.Game.Slots[k].Node.LocalPosition);
    }

    [Fact]
    public void ARefusedDropGlidesHomeToTheNewRestingPlace()
    {
        using var host = Fixture.Host(showGame: true);
        Fixture.Load(host, "");
        var start = host.ScreenOf(host.Game.Control("Game/Slot4").Node.WorldPosition);
        host.FingerDown(start);
        host.StepFrames(1);
        // Let go beside the board: the piece is sent home.
        var nowhere = host.ScreenOfDrag(new Vector2(-200f, 300f));
        host.FingerDown(nowhere);
        host.StepFrames(6);
        host.FingerUp(nowhere);
        host.StepFrames(2);
        host.Resize(Wide.X, Wide.Y);
        host.Step(1f);

        Assert.Equal(new Vector3(GameSceneBuilder.LandscapeSlotPlaces[4], 0f), host.Game.Slots[4].Node.LocalPosition);
        Assert.Equal(0, host.Game.Board.BlockCount);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(9)]
    [InlineData(40)]
    public void BlocksThatSlideWhenTheWindowTurnsEndAsIfNothingHappened(int framesBeforeSwitch)
    {
        // The same move twice: once in a still window, once turned mid-slide, and turned back.
        // Two blocks fall the height of the board onto a third that slides under them: a group of three.
        const string picture = "2v 2v|..|..|..|..|..|..|..|..|..|..|.. .. 2<";
        string Play(bool turn, out int score)
        {
            using var host = Fixture.Host(showGame: true);
            var board = Fixture.Load(host, picture);
            board.DragBlock(0, new Vector2(400f, -200f));
            var at = HeadlessHost.PlaceCentre(5, 6);
            for (var i = 0; i < 8; i++) board.MoveBlock(0, at);
            Assert.True(board.DropBlock(0, at));
            host.StepFrames(framesBeforeSwitch);
            Assert.Equal(EGameState.GameWait, host.State);
            if (turn)
            {
                host.Resize(Wide.X, Wide.Y);
                host.StepFrames(5);
                host.Resize(1920f, 1080f);
                host.StepFrames(3);
                host.Resize(Tall.X, Tall.Y);
            }
            Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 20f));
            score = host.Game.Gui.Score;
            Assert.True(score > 0, "the falling blocks made no group");
            return Fixture.Render(board);
        }

        var still = Play(false, out var stillScore);
        var turned = Play(true, out var turnedScore);
        Assert.Equal(still, turned);
        Assert.Equal(stillScore, turnedScore);
    }

    [Theory]
    [InlineData(Arrangement.Portrait)]
    [InlineData(Arrangement.Landscape)]
    public void NoTwoControlsOfAScreenOverlapAndEveryOneIsOnTheNarrowestCanvas(Arrangement arrangement)
    {
        using var host = Fixture.Host();
        // The narrowest canvas of each arrangement: what fits there fits every wider window.
        if (arrangement == Arrangement.Landscape) host.Resize(ScreenLayout.LandscapeMinWidth + 1f, ScreenLayout.CanvasHeight);
        Assert.Equal(arrangement, host.Arrangement);
        // Each page of the settings in turn: only one is up at a time.
        var pages = host.Game.Screens["Settings"].GetRequired<SettingsPages>();
        for (var page = 0; page < pages._pages.Length; page++)
        {
            pages.ShowPage(page);
            CheckControls(host, arrangement);
        }
    }

    private static void CheckControls(HeadlessHost host, Arrangement arrangement)
    {
        var half = new Vector2(host.Scene.Camera.CanvasWidth, host.Scene.Camera.CanvasHeight) / 2f;
        foreach (var screen in host.Game.Controls.GroupBy(c => c.Key.Split('/')[0]))
        {
            if (!host.Game.Screens.TryGetValue(screen.Key, out var root) && screen.Key != "Tutorial") continue;
            root ??= host.Game.Screens["Tutorial"];
            // Where the screen stands when shown.
            var shown = root.GetComponent<TweenPosition>() is { } slide ? slide.To : root.LocalPosition;
            var boxes = new List<(string Name, Vector2 Min, Vector2 Max)>();
            foreach (var (name, button) in screen)
            {
                var collider = button.Node.GetComponent<BoxCollider>();
                if (collider is null || !IsLaidOut(button.Node, root)) continue;
                var scale = button.Node.WorldScale;
                var centre = button.Node.WorldPosition - root.WorldPosition + shown + new Vector3(collider.OffsetX * scale.X, collider.OffsetY * scale.Y, 0f);
                var size = new Vector2(collider.Width * scale.X, collider.Height * scale.Y) / 2f;
                var min = new Vector2(centre.X, centre.Y) - size;
                var max = new Vector2(centre.X, centre.Y) + size;
                Assert.True(min.X >= -half.X && max.X <= half.X && min.Y >= -half.Y && max.Y <= half.Y,
                    $"{name} ({min} .. {max}) leaves the {arrangement} canvas");
                boxes.Add((name, min, max));
            }
            for (var i = 0; i < boxes.Count; i++)
                for (var j = i + 1; j < boxes.Count; j++)
                {
                    var (a, b) = (boxes[i], boxes[j]);
                    var overlap = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
                    Assert.False(overlap, $"{a.Name} and {b.Name} overlap in {arrangement}");
                }
        }
    }

    // A control that is part of its screen's layout: not switched off, not parked off the canvas
    // (a hidden lesson window, a card of a scrolling list beyond its window).
    private static bool IsLaidOut(SceneNode node, SceneNode root)
    {
        for (var n = node; n is not null && n != root; n = n.Parent)
        {
            if (!n.ActiveSelf) return false;
            if (Math.Abs(n.LocalPosition.X) >= 1400f || Math.Abs(n.LocalPosition.Y) >= 1400f) return false;
        }
        return true;
    }

    [Fact]
    public void AShownLessonStepMovesToItsWidePlaceAndBack()
    {
        using var host = LessonDriver.FirstPlay();
        while (host.Game.Tutorial.CurrentStep < 1) LessonDriver.DoStep(host);
        LessonDriver.UntilReady(host);
        var lesson = host.Game.Tutorial;
        Vector2 At(SceneNode n) => new(n.LocalPosition.X, n.LocalPosition.Y);
        var tallArrow = At(lesson._arrowTransform);

        host.Resize(Wide.X, Wide.Y);
        Assert.Equal(TutorialSceneBuilder.WideWindowPlace, At(lesson._windowTransform));
        Assert.Equal(lesson._tutorialSteps[1]._arrowPosition, At(lesson._arrowTransform));
        Assert.NotEqual(tallArrow, At(lesson._arrowTransform));
        // The arrow still points at the piece to drag: right above slot 1 of the wide column.
        var slot = GameSceneBuilder.LandscapeBoardOrigin + GameSceneBuilder.LandscapeSlotPlaces[TutorialSceneBuilder.FirstSlot];
        Assert.Equal(slot.X, At(lesson._arrowTransform).X, 3);
        Assert.True(At(lesson._arrowTransform).Y > slot.Y + 62f);

        // The step is still played as in the tall screen.
        host.DragSlot(TutorialSceneBuilder.FirstSlot, LessonDriver.DropTarget(lesson, 2), LessonDriver.HoldFrames);
        host.Step(1.5f);
        Assert.True(lesson.CurrentStep >= 3);

        host.Resize(Tall.X, Tall.Y);
        Assert.Equal(TutorialSceneBuilder.WindowPlace, At(lesson._windowTransform));
    }

    [Fact]
    public void TheMenuHidesBeyondTheLeftEdgeOfTheWideCanvas()
    {
        using var host = Fixture.Host(showGame: true);
        host.Resize(Wide.X, Wide.Y);
        var menu = host.Game.Screens["Menu"];
        Assert.True(menu.LocalPosition.X + 400f < -host.Scene.Camera.CanvasWidth / 2f, $"menu at {menu.LocalPosition}");
        Assert.False(host.Game.IsShown("Menu"));
    }
}
