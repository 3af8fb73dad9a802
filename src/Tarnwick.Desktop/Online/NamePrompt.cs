using System.Globalization;
using System.Text;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Online;

/// <summary>
/// The box where the player types the name the global boards show. It takes only what a name may hold
/// (letters, digits, spaces, '_' and '-', at most 16), so no control or direction character ever reaches
/// the server; the server's own word on a taken or refused name is shown under it.
/// </summary>
internal sealed class NamePrompt : Component
{
    public const int MaxLength = 16;
    public const int MinLength = 3;

    public Label? _typedLabel;
    public Label? _message;
    public Label? _title;

    private string _typed = "";

    /// <summary>Told the name when the player confirms it.</summary>
    public Action<string>? Chosen;

    public bool IsOpen => Node.ActiveSelf;

    public string Typed => _typed;

    public string Message => _message?.Text ?? "";

    /// <summary>While the server is asked, a second confirm does nothing.</summary>
    public bool Waiting { get; set; }

    public void Open(string title, string? current, string message)
    {
        _typed = current ?? "";
        Waiting = false;
        if (_title is not null) _title.Text = title;
        Tell(message);
        ShowTyped();
        Node.SetActive(true);
    }

    public void Close() => Node.SetActive(false);

    public void Tell(string message)
    {
        if (_message is not null) _message.Text = message;
    }

    public void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var allowed = Rune.IsLetterOrDigit(rune) || rune.Value is ' ' or '_' or '-';
            if (!allowed || new StringInfo(_typed).LengthInTextElements >= MaxLength) continue;
            // Spaces only between words: none first, never two together.
            if (rune.Value == ' ' && (_typed.Length == 0 || _typed.EndsWith(' '))) continue;
            _typed += rune.ToString();
        }
        ShowTyped();
    }

    public void Backspace()
    {
        if (_typed.Length == 0) return;
        var elements = StringInfo.ParseCombiningCharacters(_typed);
        _typed = _typed[..elements[^1]];
        ShowTyped();
    }

    public void Confirm()
    {
        if (!IsOpen || Waiting) return;
        var name = _typed.Trim();
        if (new StringInfo(name).LengthInTextElements < MinLength)
        {
            Tell($"A name has {MinLength} to {MaxLength} letters or digits.");
            return;
        }
        Chosen?.Invoke(name);
    }

    private void ShowTyped()
    {
        if (_typedLabel is not null) _typedLabel.Text = _typed + "_";
    }
}
