using System.Runtime.InteropServices;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Gives the C library's free heap pages back to the system after the game's large passing uses of it
/// (a font's file and glyph images, the atlas's texture made anew). The C library returns only what is
/// free at the top of its heap by itself; what such a burst leaves free between later blocks stays
/// resident, so the game's memory crept up with each font rasterised. Nothing where the C library is
/// not glibc.
/// </summary>
internal static partial class NativeHeap
{
    private static bool _missing;

    /// <summary>False once the C library was found to have no such call (a C library other than glibc).</summary>
    public static bool Available => !_missing;

    public static void GiveBack()
    {
        if (_missing) return;
        try
        {
            _ = Trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int Trim(nuint pad);
}
