using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Raylib_cs;
using Tarnwick.Yardstick;

// A yardstick for the game's window figures: as bare a Raylib-cs program as can be, blending a given pixel
// area per frame as textured quads sampled one texel to one pixel, so a comparison with the game says what
// its own choices cost and not what drawing pixels costs.
var (options, error) = Options.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(error);
    return error == Options.Help ? 0 : 2;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(options.Width, options.Height, "Tarnwick yardstick");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("no window could be opened");
    return 1;
}
Raylib.SetTargetFPS(options.Fps);

// A tile of soft, partly transparent rings, repeated over the texture: every pixel is really blended, as
// the game's art is.
const int Tile = 256;
var texture = TiledTexture(options.TextureWidth, options.TextureHeight);
Raylib.SetTextureFilter(texture, options.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);

// What a program may have to hold besides: window-sized pictures (filled, so their memory is really
// there) and the base library's digest, loaded by one use.
var pictures = new Texture2D[options.Pictures];
for (var i = 0; i < pictures.Length; i++) pictures[i] = TiledTexture(options.Width, options.Height);
if (texture.Id == 0 || Array.Exists(pictures, p => p.Id == 0))
{
    Console.Error.WriteLine("the GL could not make a texture of the size asked for");
    Raylib.CloseWindow();
    return 1;
}
var digest = options.Md5 ? Digest(args) : 0;

var area = options.Area ?? (double)options.Width * options.Height;
var quads = options.Quads ?? Math.Max(1, (int)Math.Round(area / (64.0 * 64.0)));
// Equal squares whose areas add up to the asked one, laid in rows across the window and, once it is full,
// over it again; each wholly inside the window, since a clipped quad would blend fewer pixels.
var side = (float)Math.Min(Math.Sqrt(area / quads), Math.Min(options.Width, options.Height));
var perRow = Math.Max(1, (int)(options.Width / side));
var perColumn = Math.Max(1, (int)(options.Height / side));
var places = new Rectangle[quads];
for (var i = 0; i < quads; i++)
{
    var cell = i % (perRow * perColumn);
    var layer = i / (perRow * perColumn);
    // Each layer a little offset from the last, so no two quads cover exactly the same pixels.
    var shift = layer * 3 % Math.Max(1, (int)(options.Width - perRow * side) + 1);
    places[i] = new Rectangle(cell % perRow * side + shift, cell / perRow * side, side, side);
}
// The quads sample one tile's texels whatever the texture's size, so a larger texture costs memory only.
var source = new Rectangle(0, 0, Math.Min(side, Math.Min(Tile, options.TextureWidth)), Math.Min(side, Math.Min(Tile, options.TextureHeight)));

const int WarmupFrames = 30;
var frameMs = new List<double>(8192);
var work = new Stopwatch();
var wall = new Stopwatch();
var cpuAtWarmup = 0.0;
var frames = 0;
double firstFrameMs = -1;
while (!Raylib.WindowShouldClose())
{
    work.Restart();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(8, 10, 20, 255));
    for (var i = 0; i < places.Length; i++) Raylib.DrawTexturePro(texture, source, places[i], Vector2.Zero, 0f, Color.White);
    Raylib.EndDrawing();
    frames++;
    if (firstFrameMs < 0)
    {
        using var self = Process.GetCurrentProcess();
        firstFrameMs = (DateTime.Now - self.StartTime).TotalMilliseconds;
        if (options.FirstFrame) break;
    }
    if (frames == WarmupFrames)
    {
        cpuAtWarmup = Usage.CpuSeconds();
        wall.Start();
    }
    else if (frames > WarmupFrames)
    {
        frameMs.Add(work.Elapsed.TotalMilliseconds);
        if (wall.Elapsed.TotalSeconds >= options.Seconds) break;
    }
}
var cpu = Usage.CpuSeconds() - cpuAtWarmup;
var seconds = wall.Elapsed.TotalSeconds;
Raylib.UnloadTexture(texture);
foreach (var picture in pictures) Raylib.UnloadTexture(picture);
Raylib.CloseWindow();

frameMs.Sort();
var measured = frameMs.Count;
var text = new StringBuilder();
void Put(string key, double value, string format = "F3") => text.Append(key).Append(' ').Append(value.ToString(format, CultureInfo.InvariantCulture)).Append('\n');
Put("frames", frames, "F0");
Put("first_frame_ms", firstFrameMs, "F1");
Put("quads", quads, "F0");
Put("quad_area_px", area, "F0");
Put("bilinear", options.Bilinear ? 1 : 0, "F0");
Put("fps_cap", options.Fps, "F0");
Put("texture_px", (double)options.TextureWidth * options.TextureHeight, "F0");
Put("pictures", pictures.Length, "F0");
if (options.Md5) Put("md5_first_byte", digest, "F0");
if (measured > 0)
{
    Put("measured_frames", measured, "F0");
    Put("wall_s", seconds);
    Put("cpu_s", cpu);
    Put("cores", cpu / seconds);
    Put("wall_per_frame_ms", seconds * 1000 / measured);
    Put("cpu_per_frame_ms", cpu * 1000 / measured);
    Put("frame_median_ms", frameMs[(measured - 1) / 2]);
    Put("frame_p99_ms", frameMs[Math.Clamp((int)Math.Ceiling(0.99 * measured) - 1, 0, measured - 1)]);
}
Put("peak_rss_kib", Usage.PeakResidentKib(), "F0");
if (options.Report is { } path) File.WriteAllText(path, text.ToString());
else Console.Write(text);
return 0;

// A method of its own, so that compiling the main one does not load the digest's assembly into a
// yardstick that does not use it.
[MethodImpl(MethodImplOptions.NoInlining)]
static byte Digest(string[] args) => MD5.HashData(Encoding.UTF8.GetBytes(string.Join(' ', args)))[0];

// The tile alone is the texture the yardstick has always sampled. A larger one is uploaded a band of
// tiles at a time, so no whole copy of it is held beside it: a held texture should weigh what the
// texture weighs.
static unsafe Texture2D TiledTexture(int width, int height)
{
    var tile = Raylib.GenImageGradientRadial(Tile, Tile, 0.2f, new Color(240, 200, 120, 255), new Color(40, 90, 200, 120));
    if (width == Tile && height == Tile)
    {
        var own = Raylib.LoadTextureFromImage(tile);
        Raylib.UnloadImage(tile);
        return own;
    }
    var texture = new Texture2D
    {
        Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
        Width = width,
        Height = height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
    if (texture.Id == 0)
    {
        Raylib.UnloadImage(tile);
        return texture;
    }
    var bandBytes = (nuint)width * 4 * Tile;
    var band = (byte*)NativeMemory.Alloc(bandBytes);
    var rows = new Span<byte>(band, checked((int)bandBytes));
    var tileRows = new ReadOnlySpan<byte>(tile.Data, Tile * Tile * 4);
    for (var y = 0; y < Tile; y++)
        for (var x = 0; x < width; x += Tile)
        {
            var count = Math.Min(Tile, width - x) * 4;
            tileRows.Slice(y * Tile * 4, count).CopyTo(rows.Slice((y * width + x) * 4, count));
        }
    Raylib.UnloadImage(tile);
    for (var y = 0; y < height; y += Tile)
        Raylib.UpdateTextureRec(texture, new Rectangle(0, y, width, Math.Min(Tile, height - y)), band);
    NativeMemory.Free(band);
    return texture;
}
