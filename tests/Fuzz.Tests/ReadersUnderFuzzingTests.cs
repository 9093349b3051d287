/*
 * Runs the fuzzer on every listed target and the kill run with small limits, so both fit in an
 * ordinary test run. Each assertion carries the whole report as its failure message.
 */
using CatCup.Fuzz.Tests.Fuzzing;
using CatCup.Fuzz.Tests.Saving;
using CatCup.Fuzz.Tests.Targets;

namespace CatCup.Fuzz.Tests;

/// <summary>Short, fixed-seed versions of the long runs (README.md): every reader and the kill run.</summary>
public class ReadersUnderFuzzingTests
{
    public static TheoryData<string> Targets => new(FuzzTargets.Names);

    [Theory]
    [MemberData(nameof(Targets))]
    public void Every_mutated_input_ends_in_the_readers_documented_outcome(string name)
    {
        var target = FuzzTargets.Create(name);
        try
        {
            // Ends at whichever limit comes first, and saves no inputs because no folder is given.
            var report = FuzzRun.Run(target, seed: 20261227, duration: TimeSpan.FromSeconds(4), maxInputs: 4000);

            Assert.True(report.Findings.Count == 0, report.ToString());
            // Fails a run too slow to get past the unchanged seeds.
            Assert.True(report.Inputs > target.Seeds.Count, report.ToString());
        }
        finally
        {
            (target as IDisposable)?.Dispose();
        }
    }

    [Fact]
    public void Records_survive_a_save_loop_killed_at_random_instants()
    {
        var report = KillRun.Run(kills: 30, seed: 7);

        Assert.True(report.Faults.Count == 0, report.ToString());
        // Without this, a run in which no record was ever found would pass.
        Assert.True(report.OldRecords + report.NewRecords > 0, report.ToString());
    }
}
