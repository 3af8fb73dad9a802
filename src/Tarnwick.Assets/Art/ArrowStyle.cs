namespace Tarnwick.Assets;

/// <summary>How a skin draws the arrow of its blocks; every style keeps a wide head ahead of a narrow tail.</summary>
internal enum ArrowStyle
{
    /// <summary>The classic block arrow: a broad head on a straight shaft.</summary>
    Block,

    /// <summary>A plump arrow with soft, round corners.</summary>
    Rounded,

    /// <summary>A thin line with an open V head, like a neon tube.</summary>
    Slim,

    /// <summary>A block arrow with a fletched, swallow-tailed end.</summary>
    Notched,

    /// <summary>A triangular head with a round bead for a tail.</summary>
    Pointer,
}
