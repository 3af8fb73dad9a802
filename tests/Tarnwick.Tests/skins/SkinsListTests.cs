/*
 * Puts real touches, wheel turns and key steps through a headless host and checks where the skins
 * list comes to rest. The input sets the list's TargetIndex, the list slides its items node
 * towards that card, and the trigger in the middle then selects the skin and updates the static
 * number in GameController. Tests therefore settle the list first and, where the selection
 * matters, step frames for the trigger to report. The last test tries the trigger by itself on
 * nodes it creates.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>The skins list under real touches: drags settle on the nearer card, flings carry on, the
/// wheel and the arrow keys step one card, a tap centres the tapped card, and the trigger selects
/// whatever comes to rest in the middle.</summary>
public class SkinsListTests
{
    /// <summary>
    /// The distance between neighbouring cards. Card n is in the middle when the items node stands
    /// at -n * Gap.
    /// </summary>
    private const float Gap = SkinsScreenBuilder.CardGap;

    /// <summary>
    /// Distances are in gaps, negative towards later cards. A drag of -1.45 lies nearer card 1 than
    /// card 2, and -2.7 nearer card 3. Drags past either end stop at the first or last card, so 0.7
    /// gives 0 and -30 gives 9.
    /// </summary>
    [Theory]
    [InlineData(-0.4f, 0)]
    [InlineData(-0.6f, 1)]
    [InlineData(-1.45f, 1)]
    [InlineData(-2.7f, 3)]
    [InlineData(0.7f, 0)]
    [InlineData(-30f, 9)]
    public void ADragThatEndsBetweenTwoCardsSettlesOnTheNearerOne(float gaps, int expected)
    {
        using var host = new HeadlessHost();
        SkinsFixture.OpenShop(host);
        SkinsFixture.Drag(host, gaps * Gap);
        SkinsFixture.Settle(host);

        var list = SkinsFixture.List(host);
        Assert.Equal(SkinsScreenBuilder.ItemName(expected), list.CenteredObject?.Name);
        Assert.Equal(-expected * Gap, SkinsFixture.Items(host).LocalPosition.X, 0.01f);
        // The list has arrived, but the trigger needs a frame to report the card before the
        // selection can be read.
        host.StepFrames(1);
        Assert.Equal(expected, host.Game.Skins._currentNumberSkin);
        Assert.Equal(expected, GameController._numberCurrentSkin);
    }

    [Theory]
    [InlineData("Skins/Play")]
    [InlineData("Skins/Close")]
    public void ADragThatStartsOutsideTheListLeavesItAlone(string control)
    {
        using var host = new HeadlessHost();
        SkinsFixture.OpenShop(host);
        var start = host.ScreenOf(host.Game.Control(control).Node.WorldPosition);
        host.FingerDown(start);
        host.StepFrames(1);
        for (var i = 1; i <= 10; i++)
        {
            // The finger travels 400 pixels sideways, ample to move the list if the touch had been
            // given to it. Where the touch begins decides who owns it.
            host.FingerDown(start + new Vector2(-40f * i, 0f));
            host.StepFrames(1);
        }
        host.FingerUp(start + new Vector2(-400f, 0f));
        host.Step(0.5f);
        Assert.Equal(0f, SkinsFixture.Items(host).LocalPosition.X);
        Assert.Equal(0, GameController._numberCurrentSkin);
    }

    [Fact]
    public void ACardFollowsTheFingerWhileDragged()
    {
        using var host = new HeadlessHost();
        SkinsFixture.OpenShop(host);
        var start = SkinsFixture.ListMiddle(host);
        host.FingerDown(start);
        host.StepFrames(1);
        host.FingerDown(start + new Vector2(-120f, 0f));
        host.StepFrames(1);
        // Pixels are compared directly with scene units here, which holds while the camera's scale
        // is 1.
        Assert.Equal(-120f, SkinsFixture.Items(host).LocalPosition.X, 0.01f);
        host.FingerUp(start + new Vector2(-120f, 0f));
        host.StepFrames(1);
    }

    [Fact]
    public void AQuickFlingCarriesTheListPastTheNearestCard()
    {
        using var host = new HeadlessHost();
        SkinsFixture.OpenShop(host);
        // 0.45 of a gap in three frames, let go at once: still moving fast.
        SkinsFixture.Drag(host, -0.45f * Gap, moveFrames: 3, holdFrames: 0);
        SkinsFixture.Settle(host);
        // By distance alone, 0.45 of a gap would fall back to card 0. Reaching card 2 or later
        // shows that the speed at release counts.
        Assert.True(SkinsFixture.List(host).TargetIndex >= 2, $"the fling stopped at {SkinsFixture.List(host).TargetIndex}");
    }

    [Fact]
    public void TheWheelAndTheArrowKeysStepOneCardAtATime()
    {
        using var host = new HeadlessHost();
        SkinsFixture.OpenShop(host);
        var input = host.Scene.Input;
        var list = SkinsFixture.List(host);

        input.SetPointer(SkinsFixture.ListMiddle(host));
        // A negative turn steps to the next card, so two turns lead from card 0 to card 2.
        input.ScrollWheel(-1f);
        host.StepFrames(1);
        input.ScrollWheel(-1f);
        host.StepFrames(1);
        SkinsFixture.Settle(host);
        Assert.Equal(2, list.TargetIndex);

        // Part turns add up: the first half moves nothing and the second completes one step back,
        // from card 2 to card 1.
        input.ScrollWheel(0.5f);
        host.StepFrames(1);
        Assert.Equal(2, list.TargetIndex);
        input.ScrollWheel(0.5f);
        host.StepFrames(1);
        SkinsFixture.Settle(host);
        Assert.Equal(1, list.TargetIndex);

        input.PressStep(1);
        host.StepFrames(1);
        input.PressStep(1);
        host.StepFrames(1);
        SkinsFixture.Settle(host);
        Assert.Equal(3, list.TargetIndex);
        // Two presses within one frame are two steps.
        input.PressStep(1);
        input.PressStep(1);
        host.StepFrames(1);
        // Steps count from the target and not from the card in the middle, so the second press is
        // not lost: 3 becomes 5 before the list has moved there.
        Assert.Equal(5, list.TargetIndex);
        input.PressStep(-1);
        input.PressStep(-1);
        host.StepFrames(1);
        SkinsFixture.Settle(host);
        Assert.Equal(3, list.TargetIndex);
        host.StepFrames(1);
        Assert.Equal(3, GameController._numberCurrentSkin);

        // Six steps back from card 3 would lead to -3, but the list stops at card 0.
        for (var i = 0; i < 6; i++) { input.PressStep(-1); host.StepFrames(1); }
        SkinsFixture.Settle(host);
        Assert.Equal(0, list.TargetIndex);
    }

    [Fact]
    public void ArrowKeysAndTheWheelLeaveTheListAloneWhileTheSkinsScreenIsHidden()
    {
        using var host = new HeadlessHost();
        FlowDriver.ToMenu(host);
        var input = host.Scene.Input;
        // The pointer is put where the list would be, so the hidden screen is the reason the wheel
        // does nothing.
        input.SetPointer(SkinsFixture.ListMiddle(host));
        input.PressStep(1);
        input.ScrollWheel(-1f);
        host.Step(0.5f);
        Assert.Equal(0f, SkinsFixture.Items(host).LocalPosition.X);
        Assert.Equal(0, GameController._numberCurrentSkin);
    }

    [Fact]
    public void ATapOnASideCardCentresIt()
    {
        using var host = new HeadlessHost();
        SkinsFixture.OpenShop(host);
        // One gap to the right of the middle is the next card's centre. The gap is in scene units
        // and touches are in pixels, hence the camera's scale.
        var at = SkinsFixture.ListMiddle(host) + new Vector2(Gap * host.Scene.Camera.Scale, 0f);
        host.FingerDown(at);
        host.StepFrames(1);
        host.FingerUp(at);
        host.StepFrames(1);
        SkinsFixture.Settle(host);
        host.StepFrames(1);
        Assert.Equal("skin_02", SkinsFixture.List(host).CenteredObject?.Name);
        Assert.Equal(1, GameController._numberCurrentSkin);
    }

    [Fact]
    public void EveryCardPassingTheMiddleIsSelectedInTurnAndTheLastOneStays()
    {
        using var host = new HeadlessHost();
        SkinsFixture.OpenShop(host);
        var selected = new List<int>();
        host.Game.Skins.SkinSelected += selected.Add;
        SkinsFixture.List(host).CenterOn(4);
        SkinsFixture.Settle(host);
        host.StepFrames(2);
        // Passing cards are selected too, not just the final one. Skin 0 is missing because it was
        // already in the middle when the handler was added.
        Assert.Equal([1, 2, 3, 4], selected);
    }

    [Fact]
    public void ATriggerReportsAColliderOnceWhenItEntersAndOnceWhenItLeaves()
    {
        using var host = new HeadlessHost();
        var scene = host.Scene;
        var area = scene.CreateNode("Area").AddComponent<TriggerArea>();
        // The area reaches 10 units to each side of its centre and the box 20, so they overlap
        // while their centres are less than 30 apart.
        area.Width = 20f;
        var scope = scene.CreateNode("Scope");
        var box = scene.CreateNode("Box", scope);
        box.Tag = "Skin";
        box.AddComponent<BoxCollider>().Width = 40f;
        box.LocalPosition = new Vector3(-200f, 0f, 0f);
        area.Scope = scope;
        var entered = new List<string>();
        var left = new List<string>();
        area.Entered += c => entered.Add(c.Node.Tag + ":" + c.Node.Name);
        area.Exited += c => left.Add(c.Node.Name);

        // Steps of 10 units keep the box inside the area for several frames, so a trigger that
        // reported on every frame of contact would fill the lists with repeats.
        for (var x = -200f; x <= 200f; x += 10f)
        {
            box.LocalPosition = new Vector3(x, 0f, 0f);
            host.StepFrames(1);
        }
        Assert.Equal(["Skin:Box"], entered);
        Assert.Equal(["Box"], left);
    }
}
