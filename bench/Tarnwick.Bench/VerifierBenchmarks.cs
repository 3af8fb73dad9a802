using Tarnwick.Testing;
using BenchmarkDotNet.Attributes;

namespace Tarnwick.Bench;

/// <summary>
/// The verifier's speed per action over games the bot recorded through the real scene (placements,
/// bins, axes, step backs, continues): every game replayed from its seed, each benchmark operation one
/// action. Nothing should be allocated per action once the replay object is warm.
/// </summary>
[MemoryDiagnoser]
public class VerifierBenchmarks
{
    public const int Games = 24;

    private readonly RecordReplay _replay = new();
    private GameRecord[] _records = [];
    private int _actions;

    [GlobalSetup]
    public void Setup()
    {
        var records = new List<GameRecord>();
        for (var seed = 1; records.Count < Games; seed++)
        {
            using var bot = new RecordBot(seed);
            if (bot.Play(games: 4, maxActions: 2000) is { } failure) throw new InvalidOperationException(failure);
            records.AddRange(bot.Finished);
        }
        _records = records.Take(Games).ToArray();
        _actions = _records.Sum(r => r.Events.Count);
        foreach (var record in _records)
            if (!RecordVerifier.Verify(_replay, record).Valid) throw new InvalidOperationException("a recorded game does not verify");
        Console.WriteLine($"// {_records.Length} recorded games, {_actions} actions, {(double)_actions / _records.Length:F1} a game");
    }

    /// <summary>Operations per invoke: the actions of all games, so the figure is per action.</summary>
    public int Actions => _actions;

    [Benchmark(Description = "verify recorded games, per action", OperationsPerInvoke = 1)]
    public int VerifyAll()
    {
        var score = 0;
        foreach (var record in _records) score += RecordVerifier.Verify(_replay, record).Score;
        return score;
    }
}
