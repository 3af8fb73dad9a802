using System.Globalization;
using System.Text;

namespace Tarnwick.Desktop;

/// <summary>
/// For automated runs: a small text file, rewritten atomically when the game changes, telling the
/// state, score, which board cells hold a block and how the canvas sits in the window.
/// Tests synchronise on it and then judge the pixels.
/// </summary>
internal sealed class StateReport(string path, GameScene game, AutomationControl? control)
{
    private readonly StringBuilder _text = new(512);
    private string _last = "";
    private long _frames;

    public void Write(Platform.Scene scene, int drawn, bool force = false)
    {
        _frames++;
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
        AppendLesson();
        _text.Append(CultureInfo.InvariantCulture, $"viewport={camera.ViewportWidth:F0}x{camera.ViewportHeight:F0}\n");
        _text.Append(CultureInfo.InvariantCulture, $"scale={camera.Scale:R}\noffset={camera.OffsetX:R},{camera.OffsetY:R}\n");
        var text = _text.ToString();
        if (!force && text == _last) return;
        _last = text;
        var temp = path + ".tmp";
        File.WriteAllText(temp, text + "frame=" + _frames.ToString(CultureInfo.InvariantCulture) + "\n");
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// The lesson's step, what it waits for, and in canvas units where to press ("from") and where to
    /// let go ("to"): a tap step is pressed on its message window.
    /// </summary>
    private void AppendLesson()
    {
        var lesson = game.Tutorial;
        var step = lesson.Step;
        _text.Append("lesson=").Append((step is null ? -1 : lesson.CurrentStep).ToString(CultureInfo.InvariantCulture)).Append('\n');
        if (step is null) return;
        _text.Append("action=").Append(step._userAction).Append('\n');
        var from = step._userAction switch
        {
            UserAction.DragBlock => game.Control("Game/Slot" + step._numberBlock.ToString(CultureInfo.InvariantCulture)).Node.WorldPosition,
            UserAction.DragAxe => game.Control("Game/Axe").Node.WorldPosition,
            _ => lesson._windowTransform.WorldPosition,
        };
        var to = from;
        var next = lesson.CurrentStep + 1;
        if (step._userAction is UserAction.DragBlock or UserAction.DragAxe && next < lesson._tutorialSteps.Length
            && lesson._tutorialSteps[next]._additionalObjects is { Length: > 0 } marks)
            to = game.DragLayer.WorldPosition + new System.Numerics.Vector3(marks[0]._obj1Position, 0f);
        _text.Append(CultureInfo.InvariantCulture, $"from={from.X:R},{from.Y:R}\nto={to.X:R},{to.Y:R}\n");
    }
}
