using Tarnwick.Desktop.Loading;
using Tarnwick.Desktop.Rendering;

namespace Tarnwick.Desktop.Tests.Rendering;

/// <summary>
/// The game ships its own typeface with its licence, knows which texts that typeface can draw, and
/// rasterises text near the size it is drawn at.
/// </summary>
public sealed class GameFontsTests
{
    private static string Shipped(string file) => Path.Combine(GameAssets.DefaultFolder, file);

    [Fact]
    public void The_typeface_ships_with_its_open_font_licence()
    {
        Assert.True(File.Exists(Shipped(GameFonts.DisplayFontFile)), "the build did not copy the typeface (is fonts-quicksand installed?)");
        var licence = File.ReadAllText(Shipped(GameFonts.DisplayLicenceFile));
        Assert.Contains("OFL-1.1", licence, StringComparison.Ordinal);
        Assert.Contains("Open Font License", licence, StringComparison.Ordinal);
        Assert.Contains("Quicksand", licence, StringComparison.Ordinal);
    }

    [Fact]
    public void The_fallback_font_ships_with_its_licence_and_is_the_one_the_game_opens()
    {
        Assert.True(File.Exists(Shipped(GameFonts.FallbackFontFile)), "the build did not copy the fallback font (is fonts-dejavu-core installed?)");
        Assert.Contains("DejaVu", File.ReadAllText(Shipped("fallback-font-licence.txt")), StringComparison.Ordinal);
        // A text the typeface cannot draw is drawn from the shipped file, not from whatever the machine has.
        Assert.NotNull(FontCoverage.Read(File.ReadAllBytes(Shipped(GameFonts.FallbackFontFile))));
    }

    [Fact]
    public void The_third_party_licences_ship_with_the_game_and_name_what_it_runs_on()
    {
        var text = File.ReadAllText(Shipped("third-party-licences.txt"));
        foreach (var name in new[] { "raylib", "Raylib-cs", "zlib", "Quicksand", "SIL Open Font License", GameFonts.DisplayLicenceFile })
            Assert.Contains(name, text, StringComparison.Ordinal);
        // Every package the installed game carries is named there.
        var desktop = File.ReadAllText(Path.Combine(RepoRoot(), "src", "Tarnwick.Desktop", "Tarnwick.Desktop.csproj"));
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(desktop, "PackageReference Include=\"([^\"]+)\""))
            Assert.Contains(m.Groups[1].Value, text, StringComparison.OrdinalIgnoreCase);
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tarnwick.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no Tarnwick.sln above " + AppContext.BaseDirectory);
    }

    [Theory]
    [InlineData("PLAY AGAIN", true)]
    [InlineData("slide  ·  match  ·  chain", true)]
    [InlineData("Saved Tarnwick-20261225-162049.png in pics", true)]
    [InlineData("Показать баннер", false)]
    [InlineData("← back", false)]
    public void Texts_the_typeface_lacks_glyphs_for_go_to_the_system_font(string text, bool display)
    {
        var coverage = FontCoverage.Read(File.ReadAllBytes(Shipped(GameFonts.DisplayFontFile)));
        Assert.NotNull(coverage);
        Assert.Equal(display, coverage.CoversAll(text));
    }

    [Fact]
    public void A_damaged_or_foreign_file_reads_as_no_font()
    {
        var font = File.ReadAllBytes(Shipped(GameFonts.DisplayFontFile));
        Assert.Null(FontCoverage.Read(font.AsSpan(0, 40)));
        Assert.Null(FontCoverage.Read("not a font at all, only some text"u8));
        Assert.Null(FontCoverage.Read(File.ReadAllBytes(Shipped(GameFonts.DisplayLicenceFile))));
    }

    [Fact]
    public void A_missing_typeface_falls_back_to_the_system_font_for_every_text()
    {
        var log = new Tarnwick.Platform.DebugLog();
        var fonts = new GameFonts(Path.Combine(Path.GetTempPath(), "no-such-font-" + Guid.NewGuid() + ".ttf"), null, log);
        Assert.False(fonts.HasDisplayFont);
        Assert.False(fonts.UsesDisplayFont("PLAY"));
    }

    [Fact]
    public void Text_is_rasterised_at_no_less_than_its_drawn_size_and_at_most_a_step_above()
    {
        var sizes = new HashSet<int>();
        for (var px = 12f; px <= 220f; px += 0.25f)
        {
            var raster = GameFonts.RasterSize(px);
            Assert.InRange(raster, (int)MathF.Ceiling(px - 0.001f), (int)MathF.Ceiling(px * 1.09f) + 1);
            sizes.Add(raster);
        }
        // A window dragged through every size costs a few dozen rasterisations, not one per pixel.
        Assert.InRange(sizes.Count, 20, 45);
        Assert.Equal(220, GameFonts.RasterSize(900f));
        Assert.Equal(12, GameFonts.RasterSize(3f));
    }
}
