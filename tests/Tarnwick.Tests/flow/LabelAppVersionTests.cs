/*
 * Checks that the version labels on the menu and settings screens show the configured version
 * unchanged behind "v ", and that the component tolerates a node with no label.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests;

public class LabelAppVersionTests
{
    [Theory]
    [InlineData("1.0.0", "v 1.0.0")]
    [InlineData("2.10.3-rc1", "v 2.10.3-rc1")]
    public void TheVersionLabelsShowTheVersionAsReported(string version, string shown)
    {
        using var host = new HeadlessHost(settings: GameSettings.Default with { Version = version });
        host.StepFrames(1);
        Assert.Equal(shown, host.Game.Screens["Menu"].Find("Version")!.GetRequired<Label>().Text);
        Assert.Equal(shown, host.Game.Screens["Settings"].FindDeep("Version")!.GetRequired<Label>().Text);
    }

    [Fact]
    public void WithoutALabelItDoesNothing()
    {
        using var host = new HeadlessHost();
        host.StepFrames(1);
        // The log length is compared before and after, so a missing label must cause neither a
        // warning nor an error line.
        var lines = host.Log.Recent.Count;
        var node = host.Scene.CreateNode("Bare");
        node.AddComponent<LabelAppVersion>();
        host.StepFrames(2);
        Assert.Equal(lines, host.Log.Recent.Count);
        // The component must not create the label it lacks.
        Assert.Null(node.GetComponent<Label>());
    }
}
