namespace Tarnwick;

/// <summary>What a player did, as a record keeps it. The names in the file are in <see cref="RecordJson"/>.</summary>
public enum RecordAction
{
    /// <summary>A piece of a slot put on the place whose lower-left cell is given.</summary>
    Place,

    /// <summary>A piece of a slot thrown into the bin.</summary>
    Bin,

    /// <summary>An axe from the stock struck the square whose lower-left cell is given.</summary>
    Axe,

    /// <summary>The last placement undone.</summary>
    StepBack,

    /// <summary>The saved game was taken up again: the chain multiplier starts over and the step back is gone.</summary>
    Continue,

    /// <summary>An axe earned by watching a rewarded video.</summary>
    RewardedAxe,
}
