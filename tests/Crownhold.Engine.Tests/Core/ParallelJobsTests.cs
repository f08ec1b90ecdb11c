/*
 * Checks that ParallelJobs.For runs its items exactly once, passes a failure on to the caller, and
 * copes with loops that are nested or started from several threads. Tally is the job in all three
 * tests: it counts runs per item and can be told to throw or to start another loop. For has to
 * return only when its items are done, since the counts are read straight afterwards.
 */
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Tests.Core;

public class ParallelJobsTests
{
    /// <summary>Counts how often each item ran and on which worker slot; can fail or nest a loop.</summary>
    private sealed class Tally(int count) : IParallelJob
    {
        public readonly int[] runs = new int[count];
        public readonly bool[] slotOk = new bool[count];
        /// <summary>
        /// No index is negative, so -1 means that no item fails.
        /// </summary>
        public int failAt = -1;
        public Tally? nested;

        public void Run(int begin, int end, int worker)
        {
            for (int i = begin; i < end; i++)
            {
                if (i == failAt)
                {
                    throw new InvalidOperationException("item " + i);
                }

                // Interlocked, so that if two workers ran the same item at once, both runs would
                // be counted.
                Interlocked.Increment(ref runs[i]);
                slotOk[i] = worker >= 0 && worker < ParallelJobs.WorkerSlots;
            }

            // Only the range that starts at item 0 begins the nested loop; otherwise its items
            // would run once per chunk and the count of 1 would fail.
            if (nested is not null && begin == 0)
            {
                ParallelJobs.For(nested.runs.Length, 3, 0, nested);
            }
        }
    }

    /// <summary>
    /// Covers a chunk larger than the count, one exactly as large, and counts that do not divide
    /// evenly: 1000 in sevens leaves 6.
    /// </summary>
    [Theory]
    [InlineData(1, 8)]
    [InlineData(8, 8)]
    [InlineData(1000, 7)]
    [InlineData(100_000, 64)]
    public void Every_item_runs_exactly_once(int count, int chunk)
    {
        var tally = new Tally(count);
        ParallelJobs.For(count, chunk, 0, tally);
        Assert.All(tally.runs, n => Assert.Equal(1, n));
        Assert.All(tally.slotOk, Assert.True);
    }

    [Fact]
    public void A_failing_item_reaches_the_caller_and_the_next_loop_still_runs()
    {
        var failing = new Tally(500) { failAt = 321 };
        // Assert.Throws wants this exact type, so the item's own exception must arrive, not one
        // wrapped around it.
        var e = Assert.Throws<InvalidOperationException>(() => ParallelJobs.For(500, 10, 0, failing));
        Assert.Equal("item 321", e.Message);

        var next = new Tally(500);
        ParallelJobs.For(500, 10, 0, next);
        Assert.All(next.runs, n => Assert.Equal(1, n));
    }

    [Fact]
    public void Loops_started_inside_a_loop_or_from_other_threads_at_once_all_finish()
    {
        var outer = new Tally(400) { nested = new Tally(50) };
        var others = Enumerable.Range(0, 4).Select(_ => new Tally(3000)).ToArray();
        var threads = others.Select(t => new Thread(() => ParallelJobs.For(3000, 16, 0, t))).ToArray();
        foreach (var thread in threads)
        {
            thread.Start();
        }

        // Runs on the test thread while the four others may still be inside their own loops.
        ParallelJobs.For(400, 10, 0, outer);
        foreach (var thread in threads)
        {
            thread.Join();
        }

        Assert.All(outer.runs, n => Assert.Equal(1, n));
        Assert.All(outer.nested.runs, n => Assert.Equal(1, n));
        Assert.All(others.SelectMany(t => t.runs), n => Assert.Equal(1, n));
    }
}
