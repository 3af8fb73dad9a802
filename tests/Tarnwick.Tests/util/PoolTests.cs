/*
 * Checks how a Pool names, lends, grows and takes back its copies of a template node. MakePool
 * builds a small pool in a host's scene, and the tests then call GetElement and FreeElement and
 * look at each copy's busy flag, parent and place. One test also looks up the scene's own pools by
 * name through PoolCollection.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests;

public class PoolTests
{
    /// <summary>
    /// The parent is returned as well, because free copies hang under it and the tests check for
    /// that. With disable set, copies are switched off whenever they are not lent.
    /// </summary>
    private static (Pool Pool, SceneNode Parent) MakePool(HeadlessHost host, int count, bool disable, string name = "Tiles")
    {
        var template = host.Scene.CreateNode("Tile");
        var parent = host.Scene.CreateNode("TilePool");
        return (new Pool(new Element { _name = name, _transform = template, _countElements = count, _disabledAfterCreate = disable }, parent), parent);
    }

    [Fact]
    public void CopiesAreNamedAfterTheTemplateWithAThreeDigitIndex()
    {
        using var host = Fixture.Host();
        var (pool, parent) = MakePool(host, 3, disable: false);

        Assert.Equal("Tiles", pool._name);
        Assert.Equal(["Tile_000", "Tile_001", "Tile_002"], pool.PoolElements.Select(e => e._transform.Name));
        Assert.All(pool.PoolElements, e =>
        {
            Assert.False(e.IsBusy);
            Assert.Same(parent, e._transform.Parent);
            Assert.Equal(Pool.ParkingPlace, e._transform.LocalPosition);
        });
        // The scene's pools are found by name; an unknown name finds none. Their copies carry the
        // template's name ("Block"), not the pool's.
        Assert.Equal("Block_000", PoolCollection.GetPool("Blocks")!.PoolElements[0]._transform.Name);
        Assert.NotNull(PoolCollection.GetPool("VisualizeScores"));
        // The lookup is case-sensitive: Blocks exists and blocks does not.
        Assert.Null(PoolCollection.GetPool("blocks"));
    }

    [Fact]
    public void AnUnnamedElementTakesTheTemplatesName()
    {
        using var host = Fixture.Host();
        var (pool, _) = MakePool(host, 1, disable: false, name: "");
        Assert.Equal("Tile", pool._name);
    }

    /// <summary>
    /// Taking one more than count forces the growth. With 0 the first take already creates
    /// Tile_000; with 2 the third take creates Tile_002.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void ADryPoolGrowsByOneAndTheEarliestFreeCopyIsLentFirst(int count)
    {
        using var host = Fixture.Host();
        var (pool, _) = MakePool(host, count, disable: true);

        var lent = Enumerable.Range(0, count + 1).Select(_ => pool.GetElement()).ToList();
        Assert.Equal(count + 1, pool.PoolElements.Count);
        Assert.Equal($"Tile_{count:000}", lent[^1]._transform.Name);
        Assert.All(lent, e => Assert.True(e.IsBusy && e._transform.ActiveSelf));

        // Free the last and the first: the first comes back first.
        pool.FreeElement(lent[^1]._transform, reposition: true);
        pool.FreeElement(lent[0]._transform, reposition: true);
        Assert.False(lent[0]._transform.ActiveSelf);
        Assert.Same(lent[0], pool.GetElement());
        // With a count of 0 the first and last copies are the same one, already lent again by the
        // line above. Another take would grow the pool and break the count below, so that case
        // compares the copy with itself.
        Assert.Same(lent[^1], count == 0 ? lent[0] : pool.GetElement());
        Assert.Equal(count + 1, pool.PoolElements.Count);
    }

    [Fact]
    public void TakingBackParksTheCopyUnderThePoolOnlyWhenAskedTo()
    {
        using var host = Fixture.Host();
        var (pool, parent) = MakePool(host, 2, disable: false);
        var elsewhere = host.Scene.CreateNode("Elsewhere");
        var a = pool.GetElement();
        var b = pool.GetElement();
        foreach (var e in new[] { a, b })
        {
            e._transform.SetParent(elsewhere);
            e._transform.LocalPosition = new Vector3(5f, 6f, 0f);
        }

        // Must be read before the copy is freed, since freeing changes its parent and with it its
        // local position.
        var bWorld = b._transform.WorldPosition;

        pool.FreeElement(a._transform, reposition: true);
        pool.FreeElement(b._transform);

        Assert.Same(parent, a._transform.Parent);
        Assert.Equal(Pool.ParkingPlace, a._transform.LocalPosition);
        Assert.Same(parent, b._transform.Parent);
        // Re-parenting keeps the world position.
        Assert.Equal(bWorld, b._transform.WorldPosition);
        // Without the reposition flag the copy goes back under the pool but stays where it was
        // used.
        Assert.NotEqual(Pool.ParkingPlace, b._transform.LocalPosition);
        Assert.False(a.IsBusy || b.IsBusy);

        // A node the pool does not own is ignored; a second take-back only marks it free again.
        pool.FreeElement(elsewhere, reposition: true);
        // Freeing the same copy twice must not add a second entry, or one copy could be lent to
        // two users.
        pool.FreeElement(a._transform, reposition: true);
        Assert.Equal(2, pool.PoolElements.Count);
        Assert.NotSame(parent, elsewhere.Parent);
    }
}
