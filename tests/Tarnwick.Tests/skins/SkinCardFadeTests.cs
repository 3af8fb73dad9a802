using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>The skins strip reads as a window: a card that shows at all lies wholly inside the strip, so
/// no card pokes out over the panel's border or the backdrop while the list is swiped.</summary>
public class SkinCardFadeTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-40f)]
    [InlineData(-100f)]
    [InlineData(-150f)]
    [InlineData(-190f)]
    [InlineData(-330f)]
    [InlineData(60f)]
    public void NoVisibleCardReachesPastTheStripWhileAFingerHoldsTheList(float distance)
    {
        using var host = new HeadlessHost();
        SkinsFixture.OpenShop(host);
        var list = SkinsFixture.List(host).Node;
        var strip = list.GetRequired<BoxCollider>().Width * 0.5f;

        // Start from the third skin, so cards stand on both sides, and hold the finger where it ends.
        host.Game.Skins.SelectSkin(SkinsScreenBuilder.ItemName(2));
        SkinsFixture.Drag(host, -2f * SkinsScreenBuilder.CardGap);
        SkinsFixture.Settle(host);
        var start = SkinsFixture.ListMiddle(host);
        var end = start + new Vector2(distance * host.Scene.Camera.Scale, 0f);
        host.FingerDown(start);
        host.StepFrames(1);
        for (var i = 1; i <= 8; i++)
        {
            host.FingerDown(Vector2.Lerp(start, end, i / 8f));
            host.StepFrames(1);
        }
        host.StepFrames(2);

        var shown = 0;
        foreach (var item in SkinsFixture.Items(host).Children)
        {
            if (item.WorldAlpha <= 0.01f) continue;
            shown++;
            var back = item.Find("Face/Back")!.GetRequired<Sprite>();
            var half = back.Width * 0.5f * item.Find("Face")!.WorldScale.X;
            var reach = Math.Abs(item.WorldPosition.X - list.WorldPosition.X) + half;
            Assert.True(reach <= strip + 0.5f, $"{item.Name} (alpha {item.WorldAlpha:F2}) reaches {reach:F0} of a strip {strip:F0} wide on each side");
        }
        Assert.True(shown >= 2, "the strip shows fewer than two cards");
        host.FingerUp(end);
    }
}
