/*
 * Checks the game's asset files from both ends: what the writer put on disk is loaded back through
 * Raylib and the index parsers, then compared with what the generators hold in memory. One
 * WrittenAssets fixture serves the whole class, and the tests only read from it through PathOf, so
 * they need no order among themselves. Images and waves loaded here live in native memory, which
 * is why the comparisons sit in try blocks that unload in finally. The last test leaves the
 * fixture and inspects the folder of the built game instead.
 */
using Raylib_cs;
using Tarnwick.Desktop.Loading;
using Tarnwick.Desktop.Tests.Assets;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Loading;

/// <summary>
/// What the build's asset step writes is what the generators make, in files the game's loader
/// reads: the atlas and its index, the icon, every clip at its exact length, music streamed as QOA.
/// </summary>
public sealed class AssetFilesTests(WrittenAssets assets) : IClassFixture<WrittenAssets>
{
    [Theory]
    [InlineData(GameAssets.AtlasImageFile, AssetWriter.AtlasImageFile)]
    [InlineData(GameAssets.AtlasIndexFile, AssetWriter.AtlasIndexFile)]
    [InlineData(GameAssets.IconFile, AssetWriter.IconFile)]
    [InlineData(GameAssets.SoundIndexFile, AssetWriter.SoundIndexFile)]
    public void The_loader_looks_for_the_files_the_writer_writes(string loaded, string written)
    {
        // The loader and the writer each hold their own constant for a name, so a rename on one
        // side alone fails here.
        Assert.Equal(written, loaded);
        Assert.True(File.Exists(assets.PathOf(loaded)), loaded + " was not written");
    }

    [Fact]
    public unsafe void The_atlas_image_and_index_are_the_generated_atlas()
    {
        Atlas atlas = ArtGenerator.BuildAtlas();
        // Stored as QOI for the game's start; every pixel is the one the generated PNG holds.
        var png = atlas.EncodePng();
        Image expected;
        // The pins need to last only for this call, since Raylib decodes into memory of its own.
        // The type is read as a C string, hence the closing zero.
        fixed (byte* data = png)
        fixed (byte* type = ".png\0"u8)
        {
            expected = Raylib.LoadImageFromMemory((sbyte*)type, data, png.Length);
        }
        var stored = Raylib.LoadImage(assets.PathOf(AssetWriter.AtlasImageFile));
        try
        {
            // Format and size come first because the raw comparison below relies on them: at four
            // bytes a pixel, a 2 by 2 image is 16 bytes, and a smaller stored image would be read
            // past its end.
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, stored.Format);
            Assert.Equal((expected.Width, expected.Height, expected.Format), (stored.Width, stored.Height, stored.Format));
            var length = expected.Width * expected.Height * 4;
            Assert.True(new ReadOnlySpan<byte>(expected.Data, length).SequenceEqual(new ReadOnlySpan<byte>(stored.Data, length)),
                "the stored atlas differs from the generated one");
        }
        finally
        {
            Raylib.UnloadImage(stored);
            Raylib.UnloadImage(expected);
        }

        var index = AtlasIndex.Parse(File.ReadAllBytes(assets.PathOf(AssetWriter.AtlasIndexFile)));
        Assert.Equal((atlas.Width, atlas.Height), (index.Width, index.Height));
        // Sorting removes the dictionaries' order from the comparison. Equal names on both sides
        // also mean the lookup in the loop below finds each region.
        Assert.Equal(atlas.Regions.Keys.Order(StringComparer.Ordinal), index.Sprites.Keys.Order(StringComparer.Ordinal));
        foreach (var (name, r) in atlas.Regions)
        {
            Assert.Equal(new Rectangle(r.X, r.Y, r.Width, r.Height), index.Sprites[name]);
        }
    }

    [Fact]
    public unsafe void The_icon_is_the_app_icon_sprite_of_the_atlas()
    {
        var index = AtlasIndex.Parse(File.ReadAllBytes(assets.PathOf(AssetWriter.AtlasIndexFile)));
        var region = index.Sprites[AssetWriter.IconSprite];
        var atlas = Raylib.LoadImage(assets.PathOf(AssetWriter.AtlasImageFile));
        var icon = Raylib.LoadImage(assets.PathOf(AssetWriter.IconFile));
        try
        {
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, icon.Format);
            Assert.Equal(((int)region.Width, (int)region.Height), (icon.Width, icon.Height));
            // As uint pointers, one step is one whole RGBA pixel. Rows lie one after another, so
            // with a region at (10, 20) in an atlas 100 wide, icon pixel (3, 2) is atlas element
            // (20 + 2) * 100 + 10 + 3 = 2213.
            var atlasPixels = (uint*)atlas.Data;
            var iconPixels = (uint*)icon.Data;
            for (var y = 0; y < icon.Height; y++)
                for (var x = 0; x < icon.Width; x++)
                    Assert.Equal(atlasPixels[((int)region.Y + y) * atlas.Width + (int)region.X + x], iconPixels[y * icon.Width + x]);
        }
        finally
        {
            Raylib.UnloadImage(icon);
            Raylib.UnloadImage(atlas);
        }
    }

    [Fact]
    public void Every_clip_is_listed_once_with_its_exact_length()
    {
        var index = SoundIndex.Parse(File.ReadAllBytes(assets.PathOf(AssetWriter.SoundIndexFile)));
        Assert.Equal(SoundSynth.SampleRate, index.SampleRate);
        // Sorted lists keep duplicates, so a clip listed twice fails here, where a set would hide
        // it.
        Assert.Equal(SoundSynth.ClipNames.Order(StringComparer.Ordinal), index.Clips.Select(c => c.Name).Order(StringComparer.Ordinal));
        var lengths = index.Lengths();
        foreach (var clip in index.Clips)
        {
            Assert.Equal(SoundClips.All[clip.Name].Length, clip.Frames);
            // Lengths are in seconds and compared without tolerance, so the index has to arrive at
            // the very same float as this division.
            Assert.Equal(SoundClips.All[clip.Name].Length / (float)SoundSynth.SampleRate, lengths[clip.Name]);
            // Music is the long part: streamed from a compressed file. Effects are short and stay exact.
            Assert.Equal(SoundSynth.MusicNames.Contains(clip.Name), clip.Stream);
            Assert.EndsWith(clip.Stream ? ".qoa" : ".wav", clip.File, StringComparison.Ordinal);
        }
    }

    [Fact]
    public unsafe void Effects_decode_to_their_samples_exactly()
    {
        foreach (var name in SoundSynth.EffectNames)
        {
            var expected = SoundClips.All[name];
            var wave = Raylib.LoadWave(assets.PathOf(AssetWriter.ClipFile(name, stream: false)));
            try
            {
                // Checked before the data is read as shorts; with a single channel, the count of
                // frames is also the count of samples.
                Assert.Equal((SoundSynth.SampleRate, 16, 1), ((int)wave.SampleRate, (int)wave.SampleSize, (int)wave.Channels));
                Assert.Equal(expected, new ReadOnlySpan<short>(wave.Data, (int)wave.SampleCount).ToArray());
            }
            finally
            {
                Raylib.UnloadWave(wave);
            }
        }
    }

    [Fact]
    public unsafe void Music_files_are_compressed_and_decode_close_to_the_tracks()
    {
        foreach (var name in SoundSynth.MusicNames)
        {
            var path = assets.PathOf(AssetWriter.ClipFile(name, stream: true));
            // The limit below is a quarter of the raw size: 1000 samples are 2000 bytes raw, may
            // take 500, and need about 400 as QOA.
            var expected = SoundClips.All[name];
            // QOA takes 3.2 bits a sample: a fifth of the 16-bit samples, or the file is not compressed.
            Assert.InRange(new FileInfo(path).Length, 1, expected.Length * 2 / 4);
            var wave = Raylib.LoadWave(path);
            try
            {
                // The loop indexes both arrays by the expected length, so the counts must agree
                // first.
                Assert.Equal(expected.Length, (int)wave.SampleCount);
                var decoded = new ReadOnlySpan<short>(wave.Data, (int)wave.SampleCount);
                double signal = 0, noise = 0;
                for (var i = 0; i < expected.Length; i++)
                {
                    signal += (double)expected[i] * expected[i];
                    // The cast comes before the multiplication because a difference can reach
                    // 65535, whose square overflows an int.
                    noise += (double)(expected[i] - decoded[i]) * (expected[i] - decoded[i]);
                }

                // The track, not noise or another track: lossy, but well above 30 dB.
                var snr = 10 * Math.Log10(signal / Math.Max(noise, 1));
                // 30 dB means the signal's energy is 1000 times the error's; 1,000,000 against 100
                // gives 40. The floor of 1 on the noise keeps a perfect decode from dividing by
                // zero.
                Assert.True(snr > 30, $"{name}: {snr:F1} dB");
            }
            finally
            {
                Raylib.UnloadWave(wave);
            }
        }
    }

    [Fact]
    public void The_built_game_carries_the_files_but_not_the_generators()
    {
        var gameDir = Path.GetDirectoryName(GameProcess.ShippedDll())!;
        foreach (var file in new[] { GameAssets.AtlasImageFile, GameAssets.AtlasIndexFile, GameAssets.IconFile, GameAssets.SoundIndexFile })
        {
            Assert.True(File.Exists(Path.Combine(gameDir, GameAssets.FolderName, file)), file + " is missing from the game's output");
        }

        Assert.False(File.Exists(Path.Combine(gameDir, "Tarnwick.Assets.dll")), "the game's output carries the generators");
        // The deps file is checked as well as the folder, since the .NET host reads it to find the
        // assemblies a program needs.
        Assert.DoesNotContain("Tarnwick.Assets", File.ReadAllText(Path.Combine(gameDir, "Tarnwick.Desktop.deps.json")), StringComparison.Ordinal);
    }
}
