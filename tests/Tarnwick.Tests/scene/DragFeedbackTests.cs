using System.Numerics;
using Tarnwick.Platform;
using static Tarnwick.EncryptedVariables;

namespace Tarnwick.Tests;

public class DragFeedbackTests
{
    private const string Taken = "5v";

    /// <summary>Holds slot 0 over a place of the drag layer for a while without letting go.</summary>
    private static void HoldOver(HeadlessHost host, Vector2 dragTarget, int frames = 12)
    {
        var at = host.ScreenOfDrag(dragTarget);
        host.FingerDown(at);
        host.StepFrames(frames);
    }

    private static SceneNode Marker(HeadlessHost host) => host.Game.DragLayer.Find("PlaceMarker")!;

    [Theory]
    // A taken place: red and framed, no landing outline.
    [InlineData("taken", true, false, 0.5f)]
    // A free place: plain, and the white outline shows where it lands.
    [InlineData("free", false, true, 1f)]
    // Over the bin: half transparent as the rules have it, but no "not here": the bin takes it.
    [InlineData("bin", false, false, 0.5f)]
    // Off the board: trailing the finger, plain.
    [InlineData("off", false, false, 1f)]
    // Half off the board's edge: it would go back on release, so it says "not here" as well.
    [InlineData("half off", true, false, 1f)]
    public void APieceHeldOverATakenPlaceSaysNotHereAndOnlyAFreePlaceGetsTheOutline(string where, bool refused, bool outline, float alpha)
    {
        using var host = Fixture.Host(showGame: true);
        Fixture.Load(host, Fixture.Build((r, c) => r >= 5 && r <= 6 && c >= 5 && c <= 6 ? Taken : null));
        var slot = host.Game.Slots[0];
        var start = host.ScreenOf(host.Game.Control("Game/Slot0").Node.WorldPosition);
        host.FingerDown(start);
        host.StepFrames(1);

        var target = where switch
        {
            "taken" => HeadlessHost.PlaceCentre(5, 5),
            "free" => HeadlessHost.PlaceCentre(1, 1),
            "bin" => new Vector2(645f, -248f),
            "half off" => new Vector2(-10f, 300f),
            _ => new Vector2(-200f, 300f),
        };
        HoldOver(host, target);

        Assert.Equal(refused, slot.IsRefused);
        Assert.All(slot._blocks, b => Assert.Equal(refused ? BlockReserve.RefusedTint : Rgba.White, b.Tint));
        Assert.All(slot._blocks, b => Assert.Equal(alpha, b.Alpha));
        Assert.Equal(refused ? 1f : 0f, slot._refusedFrame!.Alpha);
        Assert.Equal(outline, Marker(host).LocalPosition.Y > -1000f);

        // Let go: whatever happens to the piece, it never keeps the red look.
        host.FingerUp(host.ScreenOfDrag(target));
        host.StepFrames(2);
        Assert.False(slot.IsRefused);
        Assert.All(slot._blocks, b => Assert.Equal(Rgba.White, b.Tint));
        Assert.Equal(0f, slot._refusedFrame!.Alpha);
    }

    [Fact]
    public void ADraggedPieceIsDrawnAboveEveryControlOfTheGameScreen()
    {
        using var host = Fixture.Host(showGame: true);
        Fixture.Load(host, "");
        var slot = host.Game.Slots[3];
        var restingDepth = slot._blocks[0].Depth;
        host.FingerDown(host.ScreenOf(host.Game.Control("Game/Slot3").Node.WorldPosition));
        host.StepFrames(2);
        var dragged = slot._blocks.Min(b => b.Depth);
        Assert.True(dragged > restingDepth);

        // Everything else drawn on the game screen, except the score pop-ups and banners that are
        // meant to float over a carried piece, lies below it.
        var widgets = new List<Widget>();
        host.Game.Screens["Game"].GetComponentsInChildren(widgets);
        var carried = new HashSet<Widget>(slot._blocks) { slot._refusedFrame! };
        var above = widgets.Where(w => !carried.Contains(w) && w.Depth >= dragged && w.Depth < GameSceneBuilder.DepthPopup)
            .Select(w => w.Node.Name + ":" + w.Depth).ToList();
        Assert.Empty(above);
        Assert.True(slot._refusedFrame!.Depth > dragged, "the red frame must lie over the piece it marks");

        host.FingerUp(host.ScreenOf(host.Game.Control("Game/Slot3").Node.WorldPosition));
        host.StepFrames(2);
        Assert.Equal(restingDepth, slot._blocks[0].Depth);
    }

    [Theory]
    // Over blocks: the strike square is marked, the axe stays as it is, and the drop strikes.
    [InlineData("blocks", false, true)]
    // Over an empty square a strike would do nothing: the axe turns red, and goes back on release.
    [InlineData("empty", true, false)]
    // Half off the board's edge, likewise.
    [InlineData("half off", true, false)]
    // Well away from the board it only trails the finger.
    [InlineData("off", false, false)]
    public void AnAxeHeldWhereItWouldDoNothingSaysSo(string where, bool refused, bool strikes)
    {
        using var host = Fixture.Host(showGame: true);
        Fixture.Load(host, Fixture.Build((r, c) => r >= 5 && r <= 6 && c >= 5 && c <= 6 ? Taken : null));
        SavingData.SetData(SavingData.AMOUNT_AXES, 3);
        host.Game.Axe.UpdateAxes(new SafeInt(0));
        var axes = host.Game.Axe.Count;
        var axe = host.Game.Axe;
        host.FingerDown(host.ScreenOf(axe.Node.WorldPosition));
        host.StepFrames(1);
        var target = where switch
        {
            "blocks" => HeadlessHost.PlaceCentre(5, 5),
            "empty" => HeadlessHost.PlaceCentre(1, 1),
            "half off" => new Vector2(-10f, 300f),
            _ => new Vector2(-200f, 300f),
        };
        var at = host.ScreenOfDrag(target);
        host.FingerDown(at);
        host.StepFrames(12);

        Assert.Equal(refused, axe.IsRefused);
        Assert.Equal(refused ? BlockReserve.RefusedTint : Rgba.White, axe.Node.GetChild(0).GetComponent<Sprite>()!.Tint);

        host.FingerUp(at);
        host.StepFrames(30);
        Assert.False(axe.IsRefused);
        Assert.Equal(Rgba.White, axe.Node.GetChild(0).GetComponent<Sprite>()!.Tint);
        Assert.Equal(strikes ? axes - 1 : axes, axe.Count);
    }
}
