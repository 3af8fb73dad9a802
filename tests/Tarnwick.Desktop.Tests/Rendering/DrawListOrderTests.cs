/*
 * Checks the draw list in two ways. The screen test drives a headless game to the menu, play or
 * pause screen, gathers the scene and walks the sorted list, comparing each item with the one
 * before. The key test compares order numbers directly, including depths at the ends of the int
 * range.
 */
using Tarnwick.Desktop.Rendering;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests.Rendering;

/// <summary>
/// The draw list is ordered by depth and, within a depth, by tree order, with every gathered item
/// exactly once: on the real scene (headless) and on the order numbers themselves.
/// </summary>
public sealed class DrawListOrderTests
{
    public static TheoryData<string> Screens => new() { "menu", "game", "paused" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_item_is_drawn_once_by_depth_then_tree_order(string screen)
    {
        using var host = new HeadlessHost(seed: 5);
        // The startup delay has to run out before the menu is used.
        host.Step(GameController.StartupDelay + 0.05f);
        if (screen != "menu")
        {
            SavingData.SetData(SavingData.TUTORIAL, 0);
            host.Tap("Menu/Play");
            Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay), "the game never started");
            host.Step(1f);
            if (screen == "paused") host.Tap("Game/Pause");
        }
        host.Step(0.4f); // mid-way through screens sliding, where depths interleave most

        var list = new DrawList();
        list.Gather(host.Scene);
        // A nearly empty list would pass the order check without proving much.
        Assert.True(list.Count > 20, $"only {list.Count} items on the {screen}");
        var seen = new bool[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            // Count sequence numbers, all within 0 to Count - 1 and none repeated, must use each
            // number exactly once, so no gathered item is missing. The range check comes first
            // because the number indexes the array.
            Assert.InRange(item.Sequence, 0, list.Count - 1);
            Assert.False(seen[item.Sequence], $"item {item.Sequence} is drawn twice");
            seen[item.Sequence] = true;
            if (i == 0) continue;
            var before = list[i - 1];
            Assert.True(before.Depth < item.Depth || (before.Depth == item.Depth && before.Sequence < item.Sequence),
                $"at {i}: depth {before.Depth} #{before.Sequence} before depth {item.Depth} #{item.Sequence}");
        }
    }

    [Theory]
    [InlineData(-5, 9, -4, 0)]
    [InlineData(-1, 1000, 0, 0)]
    [InlineData(3, 7, 3, 8)]
    [InlineData(int.MinValue, int.MaxValue, int.MinValue + 1, 0)]
    [InlineData(int.MaxValue - 1, int.MaxValue, int.MaxValue, 0)]
    public void An_order_number_sorts_as_its_depth_then_its_sequence(int depthA, int sequenceA, int depthB, int sequenceB)
    {
        // Depth must outweigh any sequence, also below zero: depth -1 with sequence 1000 still
        // sorts before depth 0 with sequence 0.
        Assert.True(DrawList.Key(depthA, sequenceA) < DrawList.Key(depthB, sequenceB));
        // The low 32 bits give the sequence back unchanged, even under a negative depth.
        Assert.Equal(sequenceA, (int)(DrawList.Key(depthA, sequenceA) & uint.MaxValue));
    }
}
