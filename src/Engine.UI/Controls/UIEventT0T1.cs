/*
 * Wraps one private listener list for callbacks with two arguments, refusing null when added.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>A listener list with two arguments.</summary>
public class UIEvent<T0, T1>
{
    private readonly ListenerList<Action<T0, T1>> _listeners = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T0, T1> d) => _listeners.Add(d ?? throw new ArgumentNullException(nameof(d)));

    public void RemoveListener(Action<T0, T1> d) => _listeners.Remove(d);

    public void RemoveAllListeners() => _listeners.RemoveAll();

    /// <summary>
    /// Packs both arguments into one tuple passed as dispatch state, so the static lambda captures
    /// nothing.
    /// </summary>
    public void Invoke(T0 a, T1 b) => _listeners.Dispatch((a, b), static (d, s) => d(s.Item1, s.Item2));
}
