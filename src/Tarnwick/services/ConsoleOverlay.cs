using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The debug console on screen: the latest lines of the debug log and a line to type a command in.
/// Enter runs the typed command; the host feeds it the keys while it is open.
/// </summary>
public sealed class ConsoleOverlay : ComponentSingleton<ConsoleOverlay>
{
    public const int MaxInput = 60;

    /// <summary>The room a letter of the console's text takes at most on average, as a share of its
    /// size: how many letters a line may hold in the width there is.</summary>
    private const float LetterWidth = 0.62f;
    private const float Margin = 15f;

    public Label[] _lines = [];
    public Label? _input;
    public Label? _help;
    public Sprite? _back;
    public BoxCollider? _blocker;

    private float _laidOutWidth = -1f;
    private int _maxLineLength = 52;

    private string _typed = "";
    private string? _lastShown;
    private int _lastCount = -1;

    public bool IsOpen => Node.ActiveSelf;

    public string Typed => _typed;

    public override void Init() => Node.SetActive(false);

    public void Toggle()
    {
        if (IsOpen) Hide();
        else Show();
    }

    public void Show()
    {
        Node.SetActive(true);
        _lastCount = -1;
        LayOut();
        Refresh();
    }

    public void Hide() => Node.SetActive(false);

    public void Type(string text)
    {
        foreach (var ch in text)
        {
            if (char.IsControl(ch) || _typed.Length >= MaxInput) continue;
            _typed += ch;
        }
        ShowInput();
    }

    public void Backspace()
    {
        if (_typed.Length > 0) _typed = _typed[..^1];
        ShowInput();
    }

    public void Submit()
    {
        var line = _typed;
        _typed = "";
        ShowInput();
        Engine.Services.Native.Console.Run(line);
        Refresh();
    }

    protected internal override void Update()
    {
        LayOut();
        Refresh();
    }

    /// <summary>
    /// The console spans the whole window, also where a wide window leaves bars beside the canvas,
    /// and its lines hold as many letters as that width takes.
    /// </summary>
    private void LayOut()
    {
        var camera = Scene.Camera;
        var width = MathF.Max(camera.CanvasWidth, camera.Scale > 0f ? camera.ViewportWidth / camera.Scale : 0f);
        if (MathF.Abs(width - _laidOutWidth) < 0.5f) return;
        _laidOutWidth = width;
        var left = -width * 0.5f + Margin;
        var textWidth = width - 2f * Margin;
        if (_back is not null) _back.Width = width;
        if (_blocker is not null) _blocker.Width = width;
        foreach (var line in _lines) Place(line, left, textWidth);
        if (_input is not null) Place(_input, left, textWidth);
        if (_help is not null) _help.Node.LocalPosition = _help.Node.LocalPosition with { X = -left };
        var size = _lines.Length > 0 ? _lines[0].FontSize : 26f;
        _maxLineLength = Math.Max(20, (int)(textWidth / (size * LetterWidth)));
        _lastCount = -1;
    }

    private static void Place(Label label, float left, float width)
    {
        label.Node.LocalPosition = label.Node.LocalPosition with { X = left };
        label.Width = width;
    }

    private void Refresh()
    {
        var recent = Engine.Log.Recent;
        var last = recent.Count > 0 ? recent.Last() : null;
        if (recent.Count == _lastCount && ReferenceEquals(last, _lastShown)) return;
        _lastCount = recent.Count;
        _lastShown = last;
        // The newest line sits just above the input line, as in a terminal.
        var lines = recent.Skip(Math.Max(0, recent.Count - _lines.Length)).ToArray();
        var offset = _lines.Length - lines.Length;
        for (var i = 0; i < _lines.Length; i++)
        {
            var text = i >= offset ? lines[i - offset] : "";
            _lines[i].Text = text.Length > _maxLineLength ? text[..(_maxLineLength - 3)] + "..." : text;
        }
        ShowInput();
    }

    private void ShowInput()
    {
        if (_input is not null) _input.Text = "> " + _typed + "_";
    }
}
