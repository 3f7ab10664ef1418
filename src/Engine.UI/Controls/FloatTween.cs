using System.Collections;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Moves one float from a start to a target over a duration, linearly, as a routine of its owner, and hands every
/// step's value to a callback (the last step is the target itself). Scaled or unscaled time. Starting again
/// stops the running tween; an owner that is not active, or a duration of 0 or less, jumps to the target.
/// </summary>
public sealed class FloatTween
{
    private readonly Behaviour _owner;
    private Routine? _routine;
    private IEnumerator? _steps;

    public FloatTween(Behaviour owner) => _owner = owner ?? throw new ArgumentNullException(nameof(owner));

    public bool isRunning => _routine is { isDone: false };

    public void Start(float from, float to, float duration, bool ignoreTimeScale, Action<float> onChange)
    {
        ArgumentNullException.ThrowIfNull(onChange);
        Stop();
        if (!(duration > 0f) || !EngineObject.IsAlive(_owner) || !_owner.isActiveAndEnabled)
        {
            onChange(to);
            return;
        }
        _steps = Run(from, to, duration, ignoreTimeScale, onChange);
        _routine = _owner.StartRoutine(_steps);
    }

    public void Stop()
    {
        if (_steps != null && _routine is { isDone: false } && EngineObject.IsAlive(_owner)) _owner.StopRoutine(_steps);
        _routine = null;
        _steps = null;
    }

    private static IEnumerator Run(float from, float to, float duration, bool unscaled, Action<float> onChange)
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            onChange(from + (to - from) * (elapsed / duration));
            yield return null;
            elapsed += unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
        }
        onChange(to);
    }
}
