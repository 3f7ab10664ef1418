using Engine.Core;

namespace Engine.UI;

/// <summary>A listener list without arguments (listener-list semantics: snapshot dispatch, guarded calls).</summary>
public class UIEvent
{
    private readonly ListenerList<Action> _listeners = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action d) => _listeners.Add(d ?? throw new ArgumentNullException(nameof(d)));

    public void RemoveListener(Action d) => _listeners.Remove(d);

    public void RemoveAllListeners() => _listeners.RemoveAll();

    public void Invoke() => _listeners.Dispatch(static d => d());
}
