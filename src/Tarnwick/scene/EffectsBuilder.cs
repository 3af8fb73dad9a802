/*
 * Builds a fixed set of flash and sparkle sprites once, under one node of the board, and hands
 * both arrays to a single GroupSparkles component on the layer.
 */
using Tarnwick.Platform;
using static Tarnwick.GameSceneBuilder;

namespace Tarnwick;

/// <summary>Builds the board's decorative effects: the flash and the sparkle burst where a group vanishes.</summary>
internal static class EffectsBuilder
{
    public const int EffectCount = 8;

    public static GroupSparkles BuildGroupSparkles(UiFactory ui, SceneNode layer, SceneNode board, WorldComtroller world)
    {
        var root = ui.Node("Effects", board);
        var sparkles = new SceneNode[EffectCount];
        var flashes = new SceneNode[EffectCount];
        for (var k = 0; k < EffectCount; k++)
        {
            // Parked at y -3000, far below the 1500-unit canvas; depth 6 puts it over the blocks
            // (5) and under its sparkle (7).
            var flash = ui.SpriteNode("Flash" + k, root, 0f, -3000f, "fx_flash", 170f, 170f, DepthBlock + 1, new Rgba(1f, 0.97f, 0.85f));
            // Invisible through alpha alone: the flash's node stays active, while the sparkle's is
            // switched off below.
            flash.Alpha = 0f;
            var fade = flash.Node.AddComponent<TweenAlpha>();
            fade.From = 0.85f;
            fade.To = 0f;
            fade.Duration = 0.45f;
            fade.Curve = Curve.EaseOut;
            flashes[k] = flash.Node;

            var sparkle = ui.SpriteNode("Sparkle" + k, root, 0f, -3000f, "fx_sparkle", 150f, 150f, DepthBlock + 2);
            // The sheet: 4 columns by 2 rows of frames; the material shows one frame at a time.
            sparkle.Material = new Material { MainTextureScale = new System.Numerics.Vector2(0.25f, 0.5f) };
            var sheet = sparkle.Node.AddComponent<AnimationUV>();
            sheet.colCount = 4;
            sheet.rowCount = 2;
            // Equals colCount times rowCount; at 30 frames a second the 8 cells last about 0.27 s,
            // inside the flash's 0.45 s fade.
            sheet.totalCells = 8;
            sheet.fps = 30;
            // One cell's share of the sheet, 1/4 by 1/2; keep it equal to the material's scale
            // above and in step with the column and row counts.
            sheet.size = new System.Numerics.Vector2(0.25f, 0.5f);
            sheet.loopAnimation = false;
            sparkle.Node.SetActive(false);
            sparkles[k] = sparkle.Node;
        }
        var effects = layer.AddComponent<GroupSparkles>();
        effects._board = world;
        effects._sparkles = sparkles;
        effects._flashes = flashes;
        return effects;
    }
}
