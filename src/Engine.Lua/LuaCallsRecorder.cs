namespace Engine.Lua;

/// <summary>
/// Test double for <see cref="ILuaCalls"/>: records every call, delegate call and event in order and answers
/// with scripted results. A name without a scripted answer behaves as a missing Lua function (null).
/// </summary>
public sealed class LuaCallsRecorder : ILuaCalls
{
    /// <summary>One recorded call: the function path (or event name) and its arguments.</summary>
    public sealed record Entry(string Name, object?[] Args, bool IsEvent);

    private readonly Dictionary<string, Func<object?[], object?[]?>> _answers = new(StringComparer.Ordinal);
    private readonly List<Entry> _entries = new();

    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>Calls recorded under <paramref name="name"/> (events excluded).</summary>
    public IEnumerable<object?[]> CallsTo(string name) =>
        _entries.Where(e => !e.IsEvent && e.Name == name).Select(e => e.Args);

    public IEnumerable<Entry> Events => _entries.Where(e => e.IsEvent);

    /// <summary>Makes <paramref name="name"/> exist and answer <paramref name="results"/> to every call.</summary>
    public LuaCallsRecorder Answer(string name, params object?[] results) => Answer(name, _ => results);

    /// <summary>Makes <paramref name="name"/> exist and answer what <paramref name="answer"/> computes from the arguments.</summary>
    public LuaCallsRecorder Answer(string name, Func<object?[], object?[]?> answer)
    {
        _answers[name] = answer;
        return this;
    }

    public void Clear() => _entries.Clear();

    public object?[]? Call(string path, params object?[] args)
    {
        if (!_answers.TryGetValue(path, out var answer)) return null;
        args ??= [];
        _entries.Add(new Entry(path, args, false));
        return answer(args);
    }

    public TDelegate? GetDelegate<TDelegate>(string path) where TDelegate : Delegate =>
        _answers.ContainsKey(path) ? LuaDelegates.Create<TDelegate>(new RecordedFunction(this, path)) : null;

    public void RaiseEvent(string eventName, object? arg1 = null, object? arg2 = null) =>
        _entries.Add(new Entry(eventName, [arg1, arg2], true));

    private sealed class RecordedFunction(LuaCallsRecorder owner, string path) : LuaCallable
    {
        protected override object?[]? CallCore(object?[] args) => owner.Call(path, args);
    }
}
