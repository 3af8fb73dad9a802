using Tarnwick.Desktop.Harness;

namespace Tarnwick.Desktop.Tests.Storage;

/// <summary>A few thousand damaged preference files; the bench runs a hundred thousand (fuzz-prefs).</summary>
public sealed class PreferenceFileFuzzTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void No_damaged_file_throws_hangs_or_loads_into_a_state_that_does_not_save_back()
    {
        var sound = PreferenceFileFuzz.SoundFile(_dir);
        var failures = new List<string>();
        for (var seed = 0; seed < 3000 && failures.Count < 10; seed++)
            if (PreferenceFileFuzz.RunCase(sound, _dir, seed) is { } failure) failures.Add(failure);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void Every_mutator_changes_the_file()
    {
        // A mutator that silently does nothing would make the fuzz weaker than it looks.
        var sound = PreferenceFileFuzz.SoundFile(_dir);
        foreach (var (name, apply) in PreferenceFileFuzz.Mutators)
        {
            var changed = Enumerable.Range(0, 20).Any(seed => !apply(sound, new Random(seed)).AsSpan().SequenceEqual(sound));
            Assert.True(changed, name);
        }
    }
}
