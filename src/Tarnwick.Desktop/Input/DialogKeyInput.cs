using Raylib_cs;

namespace Tarnwick.Desktop.Input;

/// <summary>The keyboard keys that answer the dialog on show: Enter, the keypad's Enter and Space
/// confirm, and the first letters of the other buttons' captions.</summary>
internal static class DialogKeyInput
{
    private static readonly (KeyboardKey Key, char Means)[] Keys =
    [
        (KeyboardKey.Enter, DialogKeys.Confirm), (KeyboardKey.KpEnter, DialogKeys.Confirm), (KeyboardKey.Space, DialogKeys.Confirm),
        (KeyboardKey.N, 'N'), (KeyboardKey.R, 'R'), (KeyboardKey.M, 'M'), (KeyboardKey.H, 'H'),
        (KeyboardKey.W, 'W'), (KeyboardKey.P, 'P'), (KeyboardKey.S, 'S'), (KeyboardKey.F, 'F'), (KeyboardKey.L, 'L'),
    ];

    public static void Poll(DialogKeys dialogs, Func<KeyboardKey, bool> pressed)
    {
        foreach (var (key, means) in Keys)
            if (pressed(key))
            {
                dialogs.Press(means);
                return;
            }
    }
}
