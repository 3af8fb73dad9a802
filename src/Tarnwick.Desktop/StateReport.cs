using System.Globalization;
using System.Text;

namespace Tarnwick.Desktop;

/// <summary>
/// For automated runs: a small text file, rewritten atomically when the game changes, telling the
/// state, score, which board cells hold a block and how the canvas sits in the window.
/// Tests synchronise on it and then judge the pixels.
/// </summary>
internal sealed class StateReport(string path, GameScene game, AutomationControl? control, Tarnwick.Platform.DebugLog log)
{
    private readonly StringBuilder _text = new(512);
    private string _last = "";
    private long _frames;
    private bool _failing;
    private bool _cleaned;

    public void Write(Platform.Scene scene, int drawn, bool force = false)
    {
        _frames++;
        // Before the first frame the board is not built yet: there is nothing to report.
        if (scene.Clock.FrameCount == 0) return;
        if (!force && _frames % 6 != 0) return;
        var camera = scene.Camera;
        var board = game.Board;
        _text.Clear();
        _text.Append("state=").Append(game.GameController.GameState).Append('\n');
        _text.Append("score=").Append(game.Gui.Score.ToString(CultureInfo.InvariantCulture)).Append('\n');
        _text.Append("axes=").Append(game.Axe.Count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        _text.Append("screenshots=").Append((control?.ScreenshotsTaken ?? 0).ToString(CultureInfo.InvariantCulture)).Append('\n');
        _text.Append("continue=").Append(game.IsShown("Continue") ? '1' : '0').Append('\n');
        _text.Append("cells=");
        for (var r = 0; r < board.HeightBoard; r++)
            for (var c = 0; c < board.WidthBoard; c++)
                _text.Append(board.BlockAt(r, c) is { } b ? (char)('0' + b.ColorNumber) : '.');
        _text.Append('\n');
        _text.Append("slot0=");
        var slot = game.Slots[0];
        for (var b = 0; b < 4; b++) _text.Append((char)('0' + slot._colorNumber[b]));
        _text.Append('\n');
        _text.Append(CultureInfo.InvariantCulture, $"viewport={camera.ViewportWidth:F0}x{camera.ViewportHeight:F0}\n");
        _text.Append(CultureInfo.InvariantCulture, $"scale={camera.Scale:R}\noffset={camera.OffsetX:R},{camera.OffsetY:R}\n");
        var text = _text.ToString();
        if (!force && text == _last) return;
        _last = text;
        if (!_cleaned)
        {
            // What a killed run left half-written is of no use to anyone.
            AtomicFile.RemoveStaleTemps(path);
            _cleaned = true;
        }
        try
        {
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(text + "frame=" + _frames.ToString(CultureInfo.InvariantCulture) + "\n"), durable: true);
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing) log.Warning($"the state file '{path}' cannot be written: {e.Message}");
            _failing = true;
        }
    }
}
