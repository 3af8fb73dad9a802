using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tarnwick.Platform;
using Tarnwick.Desktop.Host;
using Tarnwick.Desktop.Loading;
using Tarnwick.Desktop.Rendering;

namespace Tarnwick.Desktop.Harness;

/// <summary>
/// The yardstick for the frame benchmark: a bare Raylib loop in the same window that draws as many
/// atlas quads over as many pixels, and text lines, per frame as the game does, with no game behind
/// it and none of its configuration (no multisampling, the same atlas and font).
/// </summary>
internal static unsafe class BareLoop
{
    public static int Run(DesktopOptions options, HarnessOptions harness, int sprites, int labels, int spriteArea)
    {
        var log = new DebugLog { Sink = line => Console.Error.WriteLine("[bare] " + line) };
        var (width, height) = (options.WindowWidth ?? 520, options.WindowHeight ?? 975);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Tarnwick bare loop");
        // Uncapped, like the game when it measures itself: a frame's time is then its work, not a wait.
        Raylib.SetTargetFPS(harness.FramesReportPath is null ? 60 : 0);
        var atlas = GameAssets.Open(GameAssets.DefaultFolder).LoadAtlas();
        var (font, _) = FontLoader.Load(log);
        var names = atlas.Names.Order(StringComparer.Ordinal).ToArray();
        var rects = new Rectangle[names.Length];
        for (var i = 0; i < names.Length; i++) atlas.TryGet(names[i], out rects[i]);
        var text = "+12x3\0"u8.ToArray();
        // Sprites as large on average as the game's, so both loops fill as many pixels.
        var side = sprites > 0 && spriteArea > 0 ? MathF.Sqrt(spriteArea / (float)sprites) : 32f;
        var frames = new FrameTimes();
        var clock = new Stopwatch();
        var limit = harness.ExitAfterSeconds ?? 10.0;
        var elapsed = 0.0;
        while (!Raylib.WindowShouldClose() && elapsed < limit)
        {
            elapsed += Raylib.GetFrameTime();
            clock.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            for (var i = 0; i < sprites; i++)
            {
                // Wholly inside the window: a quad clipped at the edge would fill fewer pixels than counted.
                var dest = new Rectangle(i * 37 % Math.Max(1, width - (int)side), i * 53 % Math.Max(1, height - (int)side), side, side);
                Raylib.DrawTexturePro(atlas.Texture, rects[i % rects.Length], dest, Vector2.Zero, 0f, Color.White);
            }
            fixed (byte* t = text)
                for (var i = 0; i < labels; i++)
                    Raylib.DrawTextEx(font, (sbyte*)t, new Vector2(i * 71 % width, i * 29 % height), 28f, 1f, Color.White);
            Raylib.EndDrawing();
            frames.Add(0, clock.Elapsed.TotalMilliseconds);
        }
        frames.Stop();
        Vector2 label;
        fixed (byte* t = text) label = Raylib.MeasureTextEx(font, (sbyte*)t, 28f, 1f);
        var area = sprites * (double)side * side;
        if (harness.FramesReportPath is { } path)
            frames.Write(path, 0, sprites, labels, area, sprites + labels * (text.Length - 1), area + labels * (double)label.X * label.Y);
        log.Log($"peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB");
        Raylib.CloseWindow();
        return 0;
    }
}
