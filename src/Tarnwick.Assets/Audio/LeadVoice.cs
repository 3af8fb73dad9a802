namespace Tarnwick.Assets;

/// <summary>The melody instrument of a track, which also picks the track's accompaniment style.</summary>
internal enum LeadVoice
{
    /// <summary>Soft pulse-wave lead with bass, kick and hats: the livelier track.</summary>
    Chip,

    /// <summary>Flute-like lead over a warmer pad and a shaker: the calmer track.</summary>
    Flute,
}
