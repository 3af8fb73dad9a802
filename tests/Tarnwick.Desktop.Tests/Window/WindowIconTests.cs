/*
 * Compares the icon the display holds for the running game's window with the icon file beside the
 * shipped game, pixel by pixel. Raylib decodes the file in the test's own process, and
 * X11.ReadIcon fetches the other by window id.
 */
using System.Globalization;
using Raylib_cs;
using Tarnwick.Desktop.Loading;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Window;

/// <summary>The window carries the game's icon, the one the build wrote beside the game.</summary>
public sealed class WindowIconTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-data-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public unsafe void The_window_icon_is_the_generated_icon()
    {
        Display.Require();
        var iconPath = Path.Combine(Path.GetDirectoryName(GameProcess.ShippedDll())!, GameAssets.FolderName, GameAssets.IconFile);
        var expected = Raylib.LoadImage(iconPath);
        try
        {
            // The loop below steps four bytes a pixel, so any other format would make it read
            // wrong bytes.
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, expected.Format);
            using var game = new GameProcess(_data, 1, 450, 844);
            game.WaitForState("Menu");
            var icon = X11.ReadIcon(ulong.Parse(game.WindowId, CultureInfo.InvariantCulture));
            Assert.True(icon is not null, "the window has no icon");
            var (width, height, argb) = icon.Value;
            Assert.Equal((expected.Width, expected.Height), (width, height));
            var rgba = (byte*)expected.Data;
            for (var i = 0; i < width * height; i++)
            {
                var p = rgba + i * 4;
                // The file's bytes run R, G, B, A and the window's value is ARGB: 11, 22, 33, FF
                // in hex must equal FF112233.
                Assert.Equal((uint)(p[3] << 24 | p[0] << 16 | p[1] << 8 | p[2]), argb[i]);
            }
        }
        finally
        {
            // The image lies in native memory, which the garbage collector does not free.
            Raylib.UnloadImage(expected);
        }
    }
}
