/*
 * Checks how the shown score follows the real score and how a new best is kept. AddScore changes
 * Score at once while the labels count up over later frames, so the tests read Score straight
 * after the call and step the host before reading the final label text. The tests about the best
 * score run two hosts one after the other on the same preference store, so the second host sees
 * what the first one stored.
 */
namespace Tarnwick.Tests;

public class ScoreTests
{
    /// <summary>
    /// Insists that the labels agree before returning the first one's text, so a label missed by an
    /// update fails the test that called this.
    /// </summary>
    private static string Shown(HeadlessHost host)
    {
        var labels = host.Game.Gui._scoreLabels;
        Assert.NotEmpty(labels);
        Assert.All(labels, l => Assert.Equal(labels[0].Text, l.Text));
        return labels[0].Text;
    }

    /// <summary>
    /// The step is a third of the points with the fraction dropped, and a last step adds the rest.
    /// For 40 plus 10 the step is 3, giving 43, 46, 49 and then 50. For 2 points the step is 0, so
    /// the label holds at 40 until the last step shows 42.
    /// </summary>
    [Theory]
    [InlineData(40, 10, "43", "46", "49", "50")]
    [InlineData(40, 2, "40", "40", "40", "42")]
    [InlineData(0, 7, "2", "4", "6", "7")]
    [InlineData(12, 0, "12", "12", "12", "12")]
    public void TheShownScoreCountsUpInThreeStepsAndARemainderATenthOfASecondApart(int from, int points, string at0, string at1, string at2, string at3)
    {
        using var host = Fixture.Host();
        var gui = host.Game.Gui;
        gui.UpdateScoreValue(from);

        gui.AddScore(points);
        Assert.Equal(from + points, gui.Score);

        // Six frames of 1/60 s are 0.1 s: each step shows on its frame and not one frame before.
        string[] expected = [at0, at1, at2, at3];
        Assert.Equal(at0, Shown(host));
        for (var step = 1; step <= 3; step++)
        {
            host.StepFrames(5);
            Assert.Equal(expected[step - 1], Shown(host));
            host.StepFrames(1);
            Assert.Equal(expected[step], Shown(host));
        }
        // Waiting on past the last step shows that nothing overshoots the total.
        host.Step(0.5f);
        Assert.Equal((from + points).ToString(System.Globalization.CultureInfo.InvariantCulture), Shown(host));
    }

    [Fact]
    public void CountUpsStartedInOneFrameEndOnTheFinalScore()
    {
        using var host = Fixture.Host();
        var gui = host.Game.Gui;

        gui.AddScore(3);
        gui.AddScore(8);
        gui.AddScore(5);
        // The three count-ups overlap, so the label must not end on a partial sum such as 3 or 11.
        host.Step(0.5f);

        Assert.Equal(16, gui.Score);
        Assert.Equal("16", Shown(host));
    }

    [Fact]
    public void ABetterScoreIsTheBestAtOnceAndIsStored()
    {
        var prefs = new Platform.MemoryPreferenceStore();
        using (var host = Fixture.Host(prefs: prefs))
        {
            var gui = host.Game.Gui;
            gui.AddScore(30);
            // The best labels change at once while the score still counts up.
            Assert.Equal("10", Shown(host));
            Assert.All(gui._bestScoreLabels, l => Assert.Equal("30", l.Text));
            Assert.Equal(30, gui.BestScore);
            Assert.Equal(30, SavingData.GetData(SavingData.BEST_SCORE));
            Assert.True(gui._bestScoresFlag);
        }

        using var again = Fixture.Host(prefs: prefs);
        Assert.Equal(30, again.Game.Gui.BestScore);
        Assert.All(again.Game.Gui._bestScoreLabels, l => Assert.Equal("30", l.Text));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    public void AScoreThatOnlyEqualsTheBestIsNoNewBest(int points)
    {
        var prefs = new Platform.MemoryPreferenceStore();
        using (var first = Fixture.Host(prefs: prefs)) first.Game.Gui.AddScore(30);

        using var host = Fixture.Host(prefs: prefs);
        var gui = host.Game.Gui;
        // Neither 0 nor 30 beats the stored 30: a new best needs a strictly higher score.
        gui.AddScore(points);

        Assert.False(gui._bestScoresFlag);
        Assert.Equal(30, gui.BestScore);
        Assert.Equal(30, SavingData.GetData(SavingData.BEST_SCORE));
    }

    [Theory]
    [InlineData("step back")]
    [InlineData("new game")]
    public void SettingTheScoreWhileACountUpRunsLeavesTheSetScoreShown(string how)
    {
        using var host = Fixture.Host();
        var gui = host.Game.Gui;
        gui.UpdateScoreValue(40);
        gui.AddScore(10);
        // Two frames in, later steps are still pending. The half second below outlasts the 0.3 s
        // count-up, so a step left running would overwrite the set score.
        host.StepFrames(2);

        if (how == "step back") gui.UpdateScoreValue(40);
        else gui.StartGame();
        host.Step(0.5f);

        var expected = how == "step back" ? 40 : 0;
        Assert.Equal(expected, gui.Score);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), Shown(host));
    }
}
