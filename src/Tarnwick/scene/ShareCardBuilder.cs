/*
 * Lays the share card's sprites and labels out under one node, switches it off and returns it with
 * its three empty labels for the host to fill. Heights follow from the ShareCard constants: the
 * logo hangs from the card's top and the texts from the board's lower edge.
 */
using Tarnwick.Platform;
using static Tarnwick.GameSceneBuilder;

namespace Tarnwick;

/// <summary>Builds the share card (hidden): the backdrop, the logo, a frame for the board and the texts.</summary>
internal sealed class ShareCardBuilder(UiFactory ui, GameScene game)
{
    private static readonly Rgba Gold = Rgba.FromBytes(255, 214, 102);
    private static readonly Rgba Soft = Rgba.FromBytes(214, 226, 255);

    public ShareCard Build()
    {
        var node = ui.Node("ShareCard", game.Scene.Root);
        ui.Sprite(node, "background", CanvasWidth + 4f, CanvasHeight + 4f, DepthBackground);
        const float top = ShareCard.Height * 0.5f;
        // Centred on 580 - 95 = 485, the logo reaches down to 415, just above the frame's top at
        // 410.
        ui.SpriteNode("Logo", node, 0f, top - 95f, "title_logo", 560f, 140f, DepthBackground + 1);
        // A dark frame the board picture is laid into, a little larger than the board.
        ui.SpriteNode("Frame", node, 0f, ShareCard.BoardCentreY, "panel", ShareCard.BoardSide + 40f, ShareCard.BoardSide + 40f,
            DepthBackground + 1, new Rgba(0.05f, 0.06f, 0.16f, 0.9f), 30f);
        // 30 - 360 = -330, which puts score, date and link at -405, -470 and -520, above the
        // card's end at -580.
        var boardBottom = ShareCard.BoardCentreY - ShareCard.BoardSide * 0.5f;
        var score = Outlined(ui.Label("Score", node, 0f, boardBottom - 75f, "", 64f, DepthBackground + 2, Gold, TextAlignment.Center, 760f));
        var date = ui.Label("Date", node, 0f, boardBottom - 140f, "", 32f, DepthBackground + 2, Soft, TextAlignment.Center, 760f);
        var link = ui.Label("Link", node, 0f, boardBottom - 190f, "", 28f, DepthBackground + 2, Soft, TextAlignment.Center, 760f);
        node.SetActive(false);
        return new ShareCard { Node = node, Score = score, Date = date, Link = link };
    }

    private static Label Outlined(Label label)
    {
        label.OutlineWidth = 4f;
        label.OutlineColor = Rgba.FromBytes(40, 20, 40);
        return label;
    }
}
