/*
 * Runs 100 mutated saved records for each mutator the fuzzer lists, one theory case per mutator.
 * Only names travel through the theory data, so the test looks its mutator up again with Single,
 * which throws when two share a name.
 */
using Tarnwick.Testing;

namespace Tarnwick.Tests;

/// <summary>Mutated saved records: no exception, no error, every record refused whole or loaded exactly, the rules intact.</summary>
public class SavedRecordFuzzTests
{
    public static TheoryData<string> MutatorNames
    {
        get
        {
            var names = new TheoryData<string>();
            foreach (var m in SavedRecordFuzzer.Mutators) names.Add(m.Name);
            return names;
        }
    }

    [Theory]
    [MemberData(nameof(MutatorNames))]
    public void EveryMutatedRecordIsRefusedWholeOrLoadedExactly(string mutator)
    {
        var only = SavedRecordFuzzer.Mutators.Single(m => m.Name == mutator);
        // Derived from the name's length, so a failing case gets the same seed on the next run.
        using var fuzzer = new SavedRecordFuzzer(seed: mutator.Length * 7919);
        var result = fuzzer.Run(100, only);
        Assert.Empty(result.Failures);
        Assert.Equal(100, result.Loaded + result.Refused);
        if (only.Outcome == RecordOutcome.Loads) Assert.Equal(100, result.Loaded);
        if (only.Outcome == RecordOutcome.Refused) Assert.Equal(100, result.Refused);
    }
}
