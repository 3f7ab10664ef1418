using System.Diagnostics;

namespace Engine.Headless;

/// <summary>
/// Runs a reader over mutated samples and collects what a reader of outside bytes must never do: throw.
/// The caller bounds the whole run (a hang shows as a run that does not end); the observer sees each
/// input's time and allocation for longer runs that report them.
/// </summary>
public static class FuzzLoop
{
    public sealed record Finding(int index, byte[] input, string problem);

    /// <param name="observe">Called after each input with its index, time and bytes allocated on this thread.</param>
    public static List<Finding> Run(IReadOnlyList<byte[]> samples, Func<byte[], object?> read, int count, int seed,
        Action<int, byte[], TimeSpan, long>? observe = null)
    {
        ArgumentOutOfRangeException.ThrowIfZero(samples.Count);
        var mutator = new ByteMutator(seed);
        var findings = new List<Finding>();
        for (var i = 0; i < count; i++)
        {
            var input = mutator.Mutate(samples[i % samples.Count]);
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            try
            {
                var result = read(input);
                (result as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                findings.Add(new Finding(i, input, $"{e.GetType().Name}: {e.Message}"));
            }
            observe?.Invoke(i, input, watch.Elapsed, GC.GetAllocatedBytesForCurrentThread() - allocated);
        }
        return findings;
    }
}
