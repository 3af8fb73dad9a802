/*
 * Turns the benchmark's argument list into one immutable record, or into the reason it is refused,
 * before any window is opened. Parse starts from the defaults and replaces the record at each
 * option, so a repeated option keeps its last value; Size reads the WIDTHxHEIGHT values. Area and
 * Quads stay null when not given, because their defaults depend on other options and the caller
 * works them out after parsing.
 */
using System.Globalization;

namespace Tarnwick.Yardstick;

/// <summary>The yardstick's command line.</summary>
internal sealed record Options
{
    /// <summary>
    /// Parse hands this text back in the error slot for --help, and the caller compares with it to
    /// exit with 0 instead of 2. The defaults quoted here repeat the initialisers below, so change
    /// both together.
    /// </summary>
    public const string Help = """
        Tarnwick.Yardstick: a bare Raylib window that blends a given pixel area per frame as textured quads.
          --window WxH        window size (default 520x975)
          --area PIXELS       pixels blended per frame (default: the window's area)
          --quads N           how many quads share that area (default: one per 64 x 64 pixels)
          --filter point|bilinear   texture sampling (default bilinear)
          --fps N             frame cap, 0 for none (default 60)
          --seconds S         how long to measure, after 30 warm-up frames (default 10)
          --first-frame       quit right after the first frame (for start-up timing)
          --texture WxH       the size of the texture the quads sample (default 256x256); a larger one is
                              held whole, as a program holds its art, though the quads still sample only
                              its corner, one texel to one pixel
          --pictures N        hold N extra window-sized textures, each filled once (default 0)
          --md5               hash a few bytes with the base library's MD5 before the first frame, which
                              loads what that digest needs (OpenSSL on Linux)
          --report FILE       write the figures there as "key value" lines (default: standard output)
        """;

    public int Width { get; init; } = 520;
    public int Height { get; init; } = 975;
    public double? Area { get; init; }
    /// <summary>
    /// When null, the caller takes one quad per 4096 pixels of area, rounded and at least 1: 520 x
    /// 975 = 507000 pixels gives 123.8, so 124.
    /// </summary>
    public int? Quads { get; init; }
    public bool Bilinear { get; init; } = true;
    public int Fps { get; init; } = 60;
    public double Seconds { get; init; } = 10;
    public bool FirstFrame { get; init; }
    public int TextureWidth { get; init; } = 256;
    public int TextureHeight { get; init; } = 256;
    public int Pictures { get; init; }
    public bool Md5 { get; init; }
    public string? Report { get; init; }

    /// <summary>The options, or why the line is refused.</summary>
    public static (Options? Options, string? Error) Parse(string[] args)
    {
        var o = new Options();
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (name == "--first-frame") { o = o with { FirstFrame = true }; continue; }
            if (name == "--md5") { o = o with { Md5 = true }; continue; }
            if (name is "--help" or "-h") return (null, Help);
            if (i + 1 >= args.Length) return (null, $"{name} needs a value");
            // Moves past the value as well, so the next turn starts at the following option; a
            // value that looks like an option is still taken as a value.
            var value = args[++i];
            // Infinity, NaN and text that is no number become null, which fails the numeric ranges
            // below and so ends in the default case.
            var number = double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && double.IsFinite(n) ? n : (double?)null;
            switch (name)
            {
                case "--window":
                    if (Size(value, 64) is not (int w, int h)) return (null, $"--window must look like WIDTHxHEIGHT (64 to 16384), got '{value}'");
                    o = o with { Width = w, Height = h };
                    break;
                case "--texture":
                    if (Size(value, 1) is not (int tw, int th)) return (null, $"--texture must look like WIDTHxHEIGHT (1 to 16384), got '{value}'");
                    o = o with { TextureWidth = tw, TextureHeight = th };
                    break;
                // Comparing with the floor admits whole numbers only: 2.5 is refused, 1e1 is read
                // as 10, and the cast to int loses nothing.
                case "--pictures" when number is >= 0 and <= 16 && number == Math.Floor(number.Value): o = o with { Pictures = (int)number }; break;
                case "--area" when number is >= 0 and <= 1e9: o = o with { Area = number }; break;
                case "--quads" when number is >= 1 and <= 1e6 && number == Math.Floor(number.Value): o = o with { Quads = (int)number }; break;
                case "--filter" when value is "point" or "bilinear": o = o with { Bilinear = value == "bilinear" }; break;
                case "--fps" when number is >= 0 and <= 1000 && number == Math.Floor(number.Value): o = o with { Fps = (int)number }; break;
                case "--seconds" when number is > 0 and <= 86400: o = o with { Seconds = number.Value }; break;
                case "--report" when value.Length > 0: o = o with { Report = value }; break;
                // Known names land here too when their condition fails, such as --seconds 0.
                default: return (null, $"bad option or value: {name} {value}");
            }
        }
        return (o, null);
    }

    private static (int Width, int Height)? Size(string value, int least)
    {
        var parts = value.Split('x');
        // NumberStyles.None admits digits only, so signs and spaces fail, as does a number too big
        // for int. The split needs a small x: 520X975 stays one part and is refused.
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || w < least || w > 16384 || h < least || h > 16384)
            return null;
        return (w, h);
    }
}
