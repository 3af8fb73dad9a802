/*
 * Feeds small hand-written JSON texts to the two index parsers and checks either the parsed values
 * or the refusal. Each text passes through one helper into the bytes that AtlasIndex.Parse and
 * SoundIndex.Parse take. The refusal cases expect InvalidDataException exactly, since
 * Assert.Throws does not accept a derived or different type, so text that is not JSON must end in
 * the same exception as a bad value.
 */
using System.Text;
using Raylib_cs;
using Tarnwick.Desktop.Loading;

namespace Tarnwick.Desktop.Tests.Loading;

/// <summary>The loader reads the build's indexes and refuses ones that would draw garbage or reach outside the asset folder.</summary>
public class AssetIndexTests
{
    /// <summary>
    /// Lets the cases write JSON with single quotes instead of escaped double ones. Every
    /// apostrophe becomes a quote, so no value in a case can contain one.
    /// </summary>
    private static byte[] Json(string text) => Encoding.UTF8.GetBytes(text.Replace('\'', '"'));

    [Fact]
    public void An_atlas_index_gives_each_sprite_its_rectangle()
    {
        // The four numbers are x, y, width and height. Sprite a fills the image exactly, so a
        // rectangle that ends on the edge (0 + 64 = 64) must be accepted.
        var index = AtlasIndex.Parse(Json("{'width':64,'height':32,'sprites':{'a':[0,0,64,32],'b':[10,4,6,8]}}"));
        Assert.Equal((64, 32), (index.Width, index.Height));
        Assert.Equal(new Rectangle(0, 0, 64, 32), index.Sprites["a"]);
        Assert.Equal(new Rectangle(10, 4, 6, 8), index.Sprites["b"]);
    }

    /// <summary>
    /// Each case breaks one rule and keeps the rest valid. The edge cases miss by one pixel: 60 + 5
    /// = 65 against a width of 64, and 28 + 5 = 33 against a height of 32.
    /// </summary>
    [Theory]
    [InlineData("{'width':64,'height':32,'sprites':{'a':[0,0,65,32]}}")]   // wider than the image
    [InlineData("{'width':64,'height':32,'sprites':{'a':[60,0,5,5]}}")]    // past the right edge
    [InlineData("{'width':64,'height':32,'sprites':{'a':[0,28,4,5]}}")]    // past the bottom
    [InlineData("{'width':64,'height':32,'sprites':{'a':[-1,0,4,4]}}")]
    [InlineData("{'width':64,'height':32,'sprites':{'a':[0,0,0,4]}}")]     // empty
    [InlineData("{'width':64,'height':32,'sprites':{'a':[0,0,4]}}")]
    [InlineData("{'width':64,'height':32,'sprites':{'a':[0,0,4,4],'a':[0,0,4,4]}}")]
    [InlineData("{'width':64,'height':32,'sprites':{'':[0,0,4,4]}}")]
    [InlineData("{'width':64,'height':32,'sprites':{}}")]
    [InlineData("{'width':0,'height':32,'sprites':{'a':[0,0,1,1]}}")]
    [InlineData("{'width':99999,'height':32,'sprites':{'a':[0,0,1,1]}}")]
    [InlineData("{'height':32,'sprites':{'a':[0,0,1,1]}}")]
    [InlineData("{'width':'64','height':32,'sprites':{'a':[0,0,1,1]}}")]
    [InlineData("{'width':64,'height':32,'sprites':{'a':[0,0,1.5,1]}}")]
    [InlineData("{'width':64,'height':32,'sprites':[]}")]
    [InlineData("[]")]
    [InlineData("{'width':64,")]
    [InlineData("")]
    public void A_broken_atlas_index_is_refused(string json) =>
        Assert.Throws<InvalidDataException>(() => AtlasIndex.Parse(Json(json)));

    [Fact]
    public void A_sound_index_gives_each_clip_its_file_and_length()
    {
        var index = SoundIndex.Parse(Json(
            "{'sample_rate':44100,'clips':[{'name':'pop','file':'pop.wav','frames':22050,'stream':false}," +
            "{'name':'music_0','file':'music_0.qoa','frames':441000,'stream':true}]}"));
        Assert.Equal(44100, index.SampleRate);
        Assert.Equal([new SoundEntry("pop", "pop.wav", 22050, false), new SoundEntry("music_0", "music_0.qoa", 441000, true)], index.Clips);
        // Length in seconds is frames divided by the sample rate: 22050 / 44100 = 0.5, and 441000
        // / 44100 = 10.
        Assert.Equal(0.5f, index.Lengths()["pop"]);
        Assert.Equal(10f, index.Lengths()["music_0"]);
    }

    /// <summary>
    /// The file name is pasted into the JSON as it stands, so the four backslashes in the source
    /// are two in the JSON text and one in the name the parser reads.
    /// </summary>
    [Theory]
    [InlineData("../pop.wav")]
    [InlineData("/etc/pop.wav")]
    [InlineData("sub/pop.wav")]
    [InlineData("sub\\\\pop.wav")]
    [InlineData("C:pop.wav")]
    [InlineData("..")]
    [InlineData("pop.exe")]
    [InlineData("pop")]
    [InlineData("")]
    public void A_clip_file_outside_the_asset_folder_or_of_another_kind_is_refused(string file) =>
        Assert.Throws<InvalidDataException>(() => SoundIndex.Parse(Json(
            "{'sample_rate':44100,'clips':[{'name':'pop','file':'" + file + "','frames':10,'stream':false}]}")));

    /// <summary>
    /// In the case with two clips the files differ, so only the repeated name can be the reason for
    /// refusal.
    /// </summary>
    [Theory]
    [InlineData("{'sample_rate':44100,'clips':[{'name':'pop','file':'pop.wav','frames':0,'stream':false}]}")]
    [InlineData("{'sample_rate':44100,'clips':[{'name':'','file':'pop.wav','frames':5,'stream':false}]}")]
    [InlineData("{'sample_rate':44100,'clips':[{'name':'a','file':'a.wav','frames':5,'stream':false},{'name':'a','file':'b.wav','frames':5,'stream':false}]}")]
    [InlineData("{'sample_rate':44100,'clips':[{'name':'pop','file':'pop.wav','frames':5}]}")]
    [InlineData("{'sample_rate':100,'clips':[]}")]
    [InlineData("{'clips':[]}")]
    [InlineData("{'sample_rate':44100,'clips':{}}")]
    [InlineData("{'sample_rate':44100,'clips':[{'name':7,'file':'pop.wav','frames':5,'stream':false}]}")]
    [InlineData("not json")]
    public void A_broken_sound_index_is_refused(string json) =>
        Assert.Throws<InvalidDataException>(() => SoundIndex.Parse(Json(json)));
}
