/*
 * Checks the rule that the first component of a ComponentSingleton type becomes its Instance,
 * using SingletonProbe and the scene's own components. The slot is static and shared by every host
 * in the process, so each scene has to clear it when it is torn down.
 */
namespace Tarnwick.Tests;

public class SingletonTests
{
    [Fact]
    public void TheFirstComponentOfATypeIsTheInstanceAndASecondOneIsIgnored()
    {
        using var host = Fixture.Host();
        Assert.False(SingletonProbe.HasInstance);

        var first = host.Scene.CreateNode("First").AddComponent<SingletonProbe>();
        var secondNode = host.Scene.CreateNode("Second");
        var second = secondNode.AddComponent<SingletonProbe>();

        Assert.Same(first, SingletonProbe.Instance);
        Assert.Equal(1, first.Inits);
        Assert.Equal(0, second.Inits);
        // The second component is only passed over: its Init does not run, but its node lives on.
        Assert.False(secondNode.IsDestroyed);

        // Any component of the type going away clears the slot.
        secondNode.Destroy();
        Assert.False(SingletonProbe.HasInstance);
        Assert.Null(SingletonProbe.Instance);
    }

    [Fact]
    public void TheScenesComponentsAreTheirTypesInstances()
    {
        using var host = Fixture.Host();
        // Added after the scene has built its own bin, which already holds the slot.
        var extra = host.Scene.CreateNode("ExtraBin").AddComponent<Trash>();

        Assert.Same(host.Game.Board, WorldComtroller.Instance);
        Assert.Same(host.Game.Trash, Trash.Instance);
        Assert.NotSame(extra, Trash.Instance);
    }

    [Fact]
    public void ATornDownSceneLeavesNoInstance()
    {
        using var host = Fixture.Host();
        host.Scene.CreateNode("Probe").AddComponent<SingletonProbe>();
        Assert.True(SingletonProbe.HasInstance);
        Assert.True(WorldComtroller.HasInstance);

        // The using statement disposes the host again at the end, so Dispose has to bear a second
        // call.
        host.Dispose();

        Assert.False(SingletonProbe.HasInstance);
        Assert.False(WorldComtroller.HasInstance);
    }
}
