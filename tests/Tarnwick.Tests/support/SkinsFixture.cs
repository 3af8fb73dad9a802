using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>Launches the game over a store that has seen one start, with the skins settings the test wants.</summary>
internal static class SkinsFixture
{
    /// <summary>A store after one launch, then <paramref name="edit"/> applied through the settings store.</summary>
    public static MemoryPreferenceStore StartedOnce(Action? edit = null)
    {
        var prefs = new MemoryPreferenceStore();
        using (var host = new HeadlessHost(prefs: prefs))
        {
            host.StepFrames(1);
            edit?.Invoke();
        }
        return prefs;
    }

    /// <summary>A launch over <paramref name="prefs"/> with rewarded adverts the test answers.</summary>
    public static HeadlessHost Launch(IPreferenceStore prefs, out FakeRewarded ads)
    {
        FakeRewarded? made = null;
        var host = FlowDriver.StartWith(node => made = node.AddComponent<FakeRewarded>(), prefs: prefs);
        ads = made!;
        return host;
    }

    public static HeadlessHost Launch(Action? edit, out FakeRewarded ads) => Launch(StartedOnce(edit), out ads);

    public static CenterOnChild List(HeadlessHost host) => host.Game.Skins._centerOnChild!;

    public static SceneNode Items(HeadlessHost host) => List(host).View!.Content!;

    /// <summary>Screen point of the middle of the skins list.</summary>
    public static Vector2 ListMiddle(HeadlessHost host) => host.ScreenOf(List(host).Node.WorldPosition);

    /// <summary>From start-up to the skins screen, shown and settled.</summary>
    public static void OpenShop(HeadlessHost host)
    {
        FlowDriver.ToMenu(host);
        FlowDriver.TapAndSettle(host, "Menu/Skins");
        Assert.True(host.Game.IsShown("Skins"));
    }

    /// <summary>A finger drags the list by <paramref name="distance"/> canvas units along x over a few
    /// frames, holds still, then lifts.</summary>
    public static void Drag(HeadlessHost host, float distance, int moveFrames = 10, int holdFrames = 12)
    {
        var start = ListMiddle(host);
        var end = start + new Vector2(distance * host.Scene.Camera.Scale, 0f);
        host.FingerDown(start);
        host.StepFrames(1);
        for (var i = 1; i <= moveFrames; i++)
        {
            host.FingerDown(Vector2.Lerp(start, end, i / (float)moveFrames));
            host.StepFrames(1);
        }
        host.StepFrames(holdFrames);
        host.FingerUp(end);
        host.StepFrames(1);
    }

    /// <summary>Lets the list come to rest.</summary>
    public static void Settle(HeadlessHost host) =>
        Assert.True(host.StepUntil(() => !List(host).IsMoving, 3f), "the list never came to rest");
}
