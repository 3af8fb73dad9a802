using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The banner over the board that names a chain while it runs: "CHAIN x3", the points the chain has
/// earned so far, and a line that reads the latest pop-up out ("4 blocks x3 = 12"), so a player who
/// sees "+4x3" learns what the x means. A first group alone is no chain and shows no banner. The
/// banner hears of each group as its pop-up appears, so the two stay in step.
/// </summary>
public sealed class ChainBanner : ComponentSingleton<ChainBanner>
{
    public Label? _title;
    public Label? _points;
    public Label? _explain;
    /// <summary>Fades the whole banner in, holds it and fades it out; replayed by every group of the chain.</summary>
    public TweenAlpha? _fade;
    /// <summary>A little punch of size at every new step of the chain.</summary>
    public TweenScale? _punch;

    /// <summary>The chain factor on show (2 for the second group), 0 before any chain.</summary>
    public int Factor { get; private set; }

    /// <summary>Points earned by every group of the current chain, the first group included.</summary>
    public int ChainPoints { get; private set; }

    /// <summary>One group's pop-up appeared: <paramref name="blocks"/> blocks, chain index
    /// <paramref name="chainIndex"/> (0 for the first group after a placement).</summary>
    public void OnGroup(int blocks, int chainIndex)
    {
        var factor = Math.Max(chainIndex, 0) + 1;
        var points = blocks * factor;
        if (factor == 1)
        {
            ChainPoints = points;
            Factor = 0;
            return;
        }
        ChainPoints += points;
        Factor = factor;
        if (_title is not null) _title.Text = string.Format(CultureInfo.InvariantCulture, "CHAIN x{0}", factor);
        if (_points is not null) _points.Text = string.Format(CultureInfo.InvariantCulture, "+{0}", ChainPoints);
        if (_explain is not null)
            _explain.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1} x{2} = {3}", blocks, blocks == 1 ? "block" : "blocks", factor, points);
        Replay(_fade);
        Replay(_punch);
    }

    private static void Replay(Tween? tween)
    {
        if (tween is null) return;
        tween.ResetToBeginning();
        tween.PlayForward();
    }
}
