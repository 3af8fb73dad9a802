using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The debug console on screen: the latest lines of the debug log and a line to type a command in.
/// Enter runs the typed command; the host feeds it the keys while it is open.
/// </summary>
public sealed class ConsoleOverlay : ComponentSingleton<ConsoleOverlay>
{
    public const int MaxInput = 60;
    private const int MaxLineLength = 52;

    public Label[] _lines = [];
    public Label? _input;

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

    protected internal override void Update() => Refresh();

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
            _lines[i].Text = text.Length > MaxLineLength ? text[..(MaxLineLength - 3)] + "..." : text;
        }
        ShowInput();
    }

    private void ShowInput()
    {
        if (_input is not null) _input.Text = "> " + _typed + "_";
    }
}
