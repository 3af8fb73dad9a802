using Tarnwick.Desktop.Harness;

namespace Tarnwick.Desktop.Tests.Storage;

/// <summary>A few thousand damaged files of each kind the game keeps; the bench runs far more (fuzz-files).</summary>
public sealed class KeptFileFuzzTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-kept-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string> Kinds() => new(KeptFile.All.Select(k => k.Kind));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void No_damaged_file_throws_loses_its_bytes_loads_what_it_cannot_hold_or_saves_what_does_not_read_back(string kindName)
    {
        var kind = KeptFile.Named(kindName);
        var sound = kind.Sound(_dir);
        var failures = new List<string>();
        for (var seed = 0; seed < 1500 && failures.Count < 10; seed++)
            if (KeptFileFuzz.RunCase(kind, sound, _dir, seed) is { } failure) failures.Add(failure);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_aimed_mutators_change_each_file(string kindName)
    {
        // A mutator that silently does nothing to a file would make the fuzz weaker than it looks.
        var kind = KeptFile.Named(kindName);
        var sound = kind.Sound(_dir);
        var aimed = new HashSet<string>(["edge number", "two edge numbers", "version", "no version"]);
        if (kind == KeptFile.Leaderboard) aimed.Add("bad date");
        foreach (var (name, apply) in KeptFileFuzz.Mutators.Where(m => aimed.Contains(m.Name)))
            Assert.True(Enumerable.Range(0, 20).Any(seed => !apply(sound, new Random(seed)).AsSpan().SequenceEqual(sound)), $"{kind}: {name}");
    }
}
