using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The picture a shared score goes out with, laid out like a screen of the game but never shown: the
/// logo, a place for the board, the score, the date and the store link. The host fills in the texts,
/// draws the card on its own and lays the board into its place.
/// </summary>
public sealed class ShareCard
{
    /// <summary>The card's size in canvas units, centred on the canvas.</summary>
    public const float Width = 800f;
    public const float Height = 1160f;

    /// <summary>Where the board goes, in canvas units: its centre and its side.</summary>
    public const float BoardCentreY = 30f;
    public const float BoardSide = 720f;

    public SceneNode Node { get; internal set; } = null!;
    public Label Score { get; internal set; } = null!;
    public Label Date { get; internal set; } = null!;
    public Label Link { get; internal set; } = null!;
}
