namespace Tarnwick.Desktop.Loading;

/// <summary>One clip of the sound index: its name, its file in the asset folder, its length, and whether it is streamed.</summary>
internal sealed record SoundEntry(string Name, string File, int Frames, bool Stream);
