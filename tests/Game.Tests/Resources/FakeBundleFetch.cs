using Engine.Core;
using GameEngine.ResNS;

namespace Game.Tests.Resources;

/// <summary>
/// Stands in for the bundle download: records every fetch and answers only when the test says so (with a
/// bundle, an error, or more than once to play a late delivery).
/// </summary>
public sealed class FakeBundleFetch : IDisposable
{
    private readonly Dictionary<string, Queue<Action<EngineObject?, string?>>> _pending = new(StringComparer.Ordinal);
    public readonly List<string> Requested = new();
    private Action<EngineObject?, string?>? _last;

    public FakeBundleFetch()
    {
        ABResLoad.fetchOverride = (path, done) =>
        {
            Requested.Add(path);
            if (!_pending.TryGetValue(path, out var q)) _pending[path] = q = new Queue<Action<EngineObject?, string?>>();
            q.Enqueue(done);
        };
    }

    public int PendingCount => _pending.Values.Sum(q => q.Count);

    public bool IsPending(string path) => _pending.TryGetValue(path, out var q) && q.Count > 0;

    public void Succeed(string path, EngineObject bundle) => Take(path)(bundle, null);

    public void Fail(string path, string error = "HTTP 404") => Take(path)(null, error);

    /// <summary>Answers the most recent of the pending fetches of <paramref name="path"/> (out of request order).</summary>
    public void SucceedNewest(string path, EngineObject bundle)
    {
        var all = _pending[path].ToList();
        _last = all[^1];
        _pending[path] = new Queue<Action<EngineObject?, string?>>(all.Take(all.Count - 1));
        _last(bundle, null);
    }

    /// <summary>Delivers again through the callback of the most recently answered fetch.</summary>
    public void DeliverAgain(EngineObject bundle) => _last!(bundle, null);

    private Action<EngineObject?, string?> Take(string path)
    {
        _last = _pending[path].Dequeue();
        return _last;
    }

    public void Dispose() => ABResLoad.fetchOverride = null;
}
