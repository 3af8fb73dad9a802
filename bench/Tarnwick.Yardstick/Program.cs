using System.Diagnostics;
using System.Globalization;
using System.Numerics;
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

// A texture of soft, partly transparent rings: every pixel is really blended, as the game's art is.
const int TextureSide = 256;
var image = Raylib.GenImageGradientRadial(TextureSide, TextureSide, 0.2f, new Color(240, 200, 120, 255), new Color(40, 90, 200, 120));
var texture = Raylib.LoadTextureFromImage(image);
Raylib.UnloadImage(image);
Raylib.SetTextureFilter(texture, options.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);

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
var source = new Rectangle(0, 0, Math.Min(side, TextureSide), Math.Min(side, TextureSide));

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
