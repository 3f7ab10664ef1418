using System.Collections;

namespace Engine.Core;

/// <summary>A running routine of a behaviour. Yield it from another routine to wait until it is done.</summary>
public sealed class Routine
{
    internal readonly Behaviour _owner;
    internal readonly IEnumerator _enumerator;
    internal Routine? _parent;
    internal Routine? _child;
    internal RoutineWait _wait;
    internal int _frame;
    internal double _until;
    internal object? _waitObject;
    internal int _lastPass;

    internal Routine(Behaviour owner, IEnumerator enumerator)
    {
        _owner = owner;
        _enumerator = enumerator;
    }

    /// <summary>True once the routine finished, failed or was stopped.</summary>
    public bool isDone { get; internal set; }

    /// <summary>True when a step threw.</summary>
    public bool failed { get; internal set; }

    /// <summary>The behaviour the routine belongs to.</summary>
    public Behaviour owner => _owner;
}

internal enum RoutineWait
{
    None,
    Frames,
    Seconds,
    RealSeconds,
    EndOfFrame,
    Until,
    While,
    Operation,
    Routine,
    Custom,
    Child,
}
