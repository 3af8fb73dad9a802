using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The banner over the board that names a chain while it runs with one line, "CHAIN x2 +6": the step
/// of the chain and what the group of that step scored, so a player who sees the pop-up "+3x2" reads
/// its worth beside it. A first group alone is no chain and shows no banner. The banner hears of each
/// group as its pop-up appears, so the two stay in step, and pop-ups keep clear of it.
/// </summary>
public sealed class ChainBanner : ComponentSingleton<ChainBanner>
{
    public Label? _title;
    /// <summary>The banner's panel: the area pop-ups keep out of while the banner is up.</summary>
    public Sprite? _back;
    /// <summary>Fades the whole banner in, holds it and fades it out; replayed by every group of the chain.</summary>
    public TweenAlpha? _fade;
    /// <summary>A little punch of size at every new step of the chain.</summary>
    public TweenScale? _punch;

    /// <summary>The chain factor on show (2 for the second group), 0 before any chain.</summary>
    public int Factor { get; private set; }

    /// <summary>Points earned by every group of the current chain, the first group included.</summary>
    public int ChainPoints { get; private set; }

    /// <summary>The panel's area in world units at its full size (the punch only grows it up to that):
    /// left, bottom, right, top.</summary>
    public (float Left, float Bottom, float Right, float Top) Area
    {
        get
        {
            if (_back is null) return (0f, 0f, 0f, 0f);
            var centre = Node.WorldPosition + _back.Node.LocalPosition * Node.Parent!.WorldScale;
            var scale = Node.Parent.WorldScale;
            var halfW = _back.Width * 0.5f * Math.Abs(scale.X);
            var halfH = _back.Height * 0.5f * Math.Abs(scale.Y);
            return (centre.X - halfW, centre.Y - halfH, centre.X + halfW, centre.Y + halfH);
        }
    }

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
        if (_title is not null) _title.Text = string.Format(CultureInfo.InvariantCulture, "CHAIN x{0} +{1}", factor, points);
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
