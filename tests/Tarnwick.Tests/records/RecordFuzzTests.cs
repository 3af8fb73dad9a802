/*
 * Damages written records in each way RecordFileFuzz lists and checks how the reader and verifier
 * respond. Each mutator's name becomes a test case of its own, so a failure shows the kind of
 * damage.
 */
using Tarnwick.Testing;
using System.Text;

namespace Tarnwick.Tests;

public class RecordFuzzTests
{
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var m in RecordFileFuzz.Mutators) data.Add(m.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryDamageMeetsAClearVerdict(string name)
    {
        // Single also fails when two mutators share a name.
        var mutator = RecordFileFuzz.Mutators.Single(m => m.Name == name);
        var random = new Random(name.GetHashCode(StringComparison.Ordinal));
        for (var game = 1; game <= 3; game++)
        {
            var source = Encoding.UTF8.GetBytes(RecordJson.Write(RecordSamples.Game(game)));
            // Three games with forty rounds each make 120 damaged records per mutator. Null means
            // that the round brought no complaint.
            for (var i = 0; i < 40; i++) Assert.Null(RecordFileFuzz.RunOne(mutator, source, random));
        }
    }
}
