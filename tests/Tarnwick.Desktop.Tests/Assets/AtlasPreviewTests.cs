using SkiaSharp;

namespace Tarnwick.Desktop.Tests.Assets;

/// <summary>
/// Writes the atlas and a block sheet as PNGs next to the test binaries (art-preview/), to look
/// at after art changes; and checks that what was written is exactly the atlas.
/// </summary>
public class AtlasPreviewTests
{
    [Fact]
    public void The_atlas_and_a_block_sheet_are_written_as_readable_pngs()
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "art-preview");
        Directory.CreateDirectory(dir);

        Atlas atlas = GeneratedArt.Atlas;
        string atlasPath = Path.Combine(dir, "atlas.png");
        File.WriteAllBytes(atlasPath, atlas.EncodePng());

        // Blocks as the board shows them: skins down, colours and directions across, on the board tile.
        int cell = ArtGenerator.BlockSize;
        var sheet = new SpriteCanvas(cell * ArtGenerator.ColourCount * ArtGenerator.DirectionCount, cell * ArtGenerator.SkinCount);
        SKBitmap tile = GeneratedArt.Sprites["board_bg"];
        for (int s = 1; s <= ArtGenerator.SkinCount; s++)
        {
            for (int c = 1; c <= ArtGenerator.ColourCount; c++)
            {
                for (int d = 1; d <= ArtGenerator.DirectionCount; d++)
                {
                    int x = ((c - 1) * ArtGenerator.DirectionCount + d - 1) * cell, y = (s - 1) * cell;
                    sheet.Composite(tile, x, y);
                    sheet.Composite(GeneratedArt.Sprites[ArtGenerator.BlockName(s, c, d)], x, y);
                }
            }
        }

        using SKBitmap blocks = sheet.Finish();
        using (SKData png = blocks.Encode(SKEncodedImageFormat.Png, 100))
        {
            File.WriteAllBytes(Path.Combine(dir, "blocks.png"), png.ToArray());
        }

        WriteInterfaceSheet(Path.Combine(dir, "interface.png"));

        using SKBitmap read = GeneratedArt.DecodePng(File.ReadAllBytes(atlasPath));
        Assert.Equal((atlas.Width, atlas.Height), (read.Width, read.Height));
        Assert.Equal(GeneratedArt.Bytes(atlas.Image), GeneratedArt.Bytes(read));
    }

    /// <summary>Every sprite but the blocks, in rows on the backdrop's blue, so effects and icons in white show too.</summary>
    private static void WriteInterfaceSheet(string path)
    {
        const int width = 1200, gap = 8;
        var sprites = GeneratedArt.Sprites.Where(s => !s.Key.StartsWith("skin", StringComparison.Ordinal) || s.Key == "skin_lock")
            .OrderBy(s => s.Key, StringComparer.Ordinal).ToList();
        var places = new List<(SKBitmap Sprite, int X, int Y)>();
        int x = gap, y = gap, rowHeight = 0;
        foreach (var (_, sprite) in sprites)
        {
            if (x + sprite.Width + gap > width)
            {
                x = gap;
                y += rowHeight + gap;
                rowHeight = 0;
            }

            places.Add((sprite, x, y));
            x += sprite.Width + gap;
            rowHeight = Math.Max(rowHeight, sprite.Height);
        }

        var sheet = new SpriteCanvas(width, y + rowHeight + gap);
        sheet.Clear(new SKColor(0x3A, 0x4C, 0x7A));
        foreach (var (sprite, px, py) in places)
        {
            sheet.Composite(sprite, px, py);
        }

        using SKBitmap done = sheet.Finish();
        using SKData png = done.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, png.ToArray());
    }
}
