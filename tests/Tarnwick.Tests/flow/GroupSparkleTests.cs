using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>Where a group vanishes a flash and a sparkle play, larger with each step of the chain.</summary>
public class GroupSparkleTests
{
    /// <summary>Slot 0 dropped in the lower-left corner completes two groups of three in one pass:
    /// colour 1 along the bottom row and colour 2 along the row above.</summary>
    private static BoardPlan TwoGroups() =>
        new BoardPlan()
            .Block(0, 2, 1, 3).Block(0, 3, 1, 3)
            .Block(1, 2, 2, 3).Block(1, 3, 2, 3)
            .Slot(0, [5, 1, 6, 2], [3, 3, 4, 4]);

    [Fact]
    public void EachGroupGetsAFlashAndASparkleAtItsCentreGrowingWithTheChain()
    {
        using var host = new HeadlessHost();
        var effects = host.Scene.FindAll<GroupSparkles>().Single();
        var groups = new List<(Vector2 Centre, int Size, int Chain)>();
        host.Game.Board.GroupRemoved += (c, s, k) => groups.Add((c, s, k));
        FlowDriver.ContinuePlan(host, TwoGroups());
        host.DragSlot(0, HeadlessHost.PlaceCentre(0, 0));

        Assert.True(host.StepUntil(() => groups.Count == 2, 3f));
        Assert.Equal([(new Vector2(120f, 0f), 3, 0), (new Vector2(120f, 60f), 3, 1)], groups);

        var sparkleSeen = new Dictionary<string, (Vector3 Place, Vector3 Scale)>();
        var offsets = new HashSet<Vector2>();
        for (var i = 0; i < 60; i++)
        {
            host.StepFrames(1);
            foreach (var s in effects._sparkles.Where(s => s.ActiveSelf))
            {
                sparkleSeen.TryAdd(s.Name, (s.LocalPosition, s.LocalScale));
                offsets.Add(s.GetRequired<Sprite>().Material!.MainTextureOffset);
            }
        }
        Assert.Equal(2, sparkleSeen.Count);
        var byPlace = sparkleSeen.Values.OrderBy(v => v.Place.Y).ToArray();
        Assert.Equal(new Vector3(120f, 0f, 0f), byPlace[0].Place);
        Assert.Equal(new Vector3(120f, 60f, 0f), byPlace[1].Place);
        Assert.True(byPlace[1].Scale.X > byPlace[0].Scale.X, "the second group of the chain should burst larger");
        // The burst walks the sheet's frames: 4 columns by 2 rows.
        Assert.True(offsets.Count >= 6, $"only {offsets.Count} frames shown");
        Assert.All(offsets, o => Assert.Contains(o.Y, new[] { 0f, 0.5f }));

        Assert.Equal(0, effects.Playing);
        var flashes = effects._flashes.Take(2).ToArray();
        Assert.Equal(new Vector3(120f, 0f, 0f), flashes[0].LocalPosition);
        Assert.True(flashes[1].LocalScale.X > flashes[0].LocalScale.X);
        Assert.All(flashes, f => Assert.Equal(0f, f.GetRequired<Sprite>().Alpha, 0.01f));
    }
}
