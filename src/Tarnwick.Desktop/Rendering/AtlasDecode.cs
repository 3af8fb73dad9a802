using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The atlas image decoded on a thread of its own. Decoding needs no window, so it runs while the window
/// opens (the longest wait of a launch) instead of after it; only the upload to the GPU needs the window's
/// GL context. The pixels live in native memory until <see cref="Take"/> hands them over or
/// <see cref="Dispose"/> frees them.
/// </summary>
internal sealed class AtlasDecode : IDisposable
{
    private readonly Thread _thread;
    private Image _image;
    private bool _taken;

    private AtlasDecode(string path)
    {
        Path = path;
        _thread = new Thread(() => _image = Whole(path) ? Raylib.LoadImage(path) : default) { IsBackground = true, Name = "atlas decode" };
        _thread.Start();
    }

    public string Path { get; }

    // Raylib's QOI decoder takes a file cut short for a whole one and fills the missing pixels with
    // the last colour; a QOI stream ends with seven zero bytes and a one, which a cut file lacks.
    private static ReadOnlySpan<byte> QoiMagic => "qoif"u8;

    private static ReadOnlySpan<byte> QoiEnd => [0, 0, 0, 0, 0, 0, 0, 1];

    /// <summary>False for a QOI file that does not end as every whole one does; other formats are left to the decoder.</summary>
    private static bool Whole(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            Span<byte> start = stackalloc byte[4];
            if (file.Length < 22 || file.ReadAtLeast(start, 4, throwOnEndOfStream: false) < 4 || !start.SequenceEqual(QoiMagic)) return true;
            Span<byte> end = stackalloc byte[8];
            file.Seek(-8, SeekOrigin.End);
            return file.ReadAtLeast(end, 8, throwOnEndOfStream: false) == 8 && end.SequenceEqual(QoiEnd);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true; // the decoder meets the same problem and reports the image invalid
        }
    }

    /// <summary>Starts decoding the image file at <paramref name="path"/>.</summary>
    public static AtlasDecode Start(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return new AtlasDecode(path);
    }

    /// <summary>Waits for the decoded image and takes it over (its data is null where the file could not be
    /// read); the caller unloads it.</summary>
    public Image Take()
    {
        if (_taken) throw new InvalidOperationException("The decoded atlas was already taken.");
        _thread.Join();
        _taken = true;
        return _image;
    }

    public void Dispose()
    {
        if (_taken) return;
        _thread.Join();
        _taken = true;
        if (Raylib.IsImageValid(_image)) Raylib.UnloadImage(_image);
    }
}
