/*
 * Wraps one private listener list for callbacks that take a single value; a null callback is
 * refused when added, so it cannot fail later during dispatch.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>A listener list with one argument.</summary>
public class UIEvent<T0>
{
    private readonly ListenerList<Action<T0>> _listeners = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T0> d) => _listeners.Add(d ?? throw new ArgumentNullException(nameof(d)));

    public void RemoveListener(Action<T0> d) => _listeners.Remove(d);

    public void RemoveAllListeners() => _listeners.RemoveAll();

    public void Invoke(T0 a) => _listeners.Dispatch(a, static (d, x) => d(x));
}
