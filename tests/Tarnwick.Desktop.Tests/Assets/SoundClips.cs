namespace Tarnwick.Desktop.Tests.Assets;

/// <summary>Every clip, synthesized once for the whole test run.</summary>
internal static class SoundClips
{
    private static readonly Lazy<IReadOnlyDictionary<string, short[]>> LazyAll = new(SoundSynth.GenerateAll);

    public static IReadOnlyDictionary<string, short[]> All => LazyAll.Value;
}
