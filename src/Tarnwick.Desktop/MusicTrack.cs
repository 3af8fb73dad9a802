using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>A Raylib music stream and the native copy of the WAV file it streams from, freed together.</summary>
internal sealed unsafe class MusicTrack(Music music, byte* data) : IDisposable
{
    private bool _disposed;

    public Music Music { get; } = music;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Raylib.UnloadMusicStream(Music);
        NativeMemory.Free(data);
    }
}
