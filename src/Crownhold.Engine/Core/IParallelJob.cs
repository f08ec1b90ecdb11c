namespace Crownhold.Engine.Core;

/// <summary>A loop whose items are independent: each writes only its own results.</summary>
public interface IParallelJob
{
    /// <summary>Runs items [begin, end); <paramref name="worker"/> (below <see cref="ParallelJobs.WorkerSlots"/>)
    /// names the thread, so scratch memory can be kept per worker.</summary>
    void Run(int begin, int end, int worker);
}
