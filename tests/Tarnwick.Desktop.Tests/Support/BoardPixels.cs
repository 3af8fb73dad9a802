using System.Numerics;
using System.Text;

namespace Tarnwick.Desktop.Tests.Support;

/// <summary>What the board in a window's picture must show for a given set of cells.</summary>
internal static class BoardPixels
{
    /// <summary>Every occupied cell of the board shows a block (bright), every empty one the board (dark).</summary>
    public static void AssertShows(GameProcess game, RgbaImage shot, string cells)
    {
        var camera = game.Camera();
        var origin = GameSceneBuilder.BoardOriginIn(game.Arrangement());
        var wrong = new StringBuilder();
        for (var r = 0; r < 12; r++)
            for (var c = 0; c < 12; c++)
            {
                var world = new Vector3(origin + new Vector2(60f * c + 30f, 60f * r + 30f), 0f);
                var p = camera.WorldToScreen(world);
                // Left of the centre: clear of the arrow and of the corner mark.
                var half = Math.Max(1, (int)(camera.Scale * 8f));
                var mean = shot.Mean((int)(p.X - camera.Scale * 16f), (int)p.Y, half);
                var bright = Math.Max(mean.R, Math.Max(mean.G, mean.B));
                var occupied = cells[r * 12 + c] != '.';
                if (occupied != bright > 120) wrong.Append($"({r},{c}) {(occupied ? "block" : "empty")} but mean {mean.R:F0},{mean.G:F0},{mean.B:F0}; ");
            }
        Assert.True(wrong.Length == 0, wrong.ToString());
    }
}
