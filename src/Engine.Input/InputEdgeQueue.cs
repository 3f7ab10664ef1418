namespace Engine.Input;

/// <summary>
/// Keeps every press and release of keys and pointer buttons that a backend sees between two frames, and hands
/// them to the frames one change per key or button each: a click or tap whose press and release both fall
/// between two frames is a press in one frame and a release in the next, so no press is lost. The backend
/// samples as often as it can (<see cref="Sample"/>); each frame takes the next changes (<see cref="Fill"/>).
/// </summary>
public sealed class InputEdgeQueue
{
    private const int Buttons = 3;
    private readonly HashSet<Key> _sampledDown = new();
    private readonly HashSet<Key> _logicalDown = new();
    private readonly Dictionary<Key, Queue<bool>> _keyChanges = new();
    private readonly Queue<bool>[] _buttonChanges = [new(), new(), new()];
    private int _sampledButtons, _logicalButtons;

    /// <summary>
    /// Records the state after one backend poll: the keys and buttons held now, and the keys the backend saw
    /// pressed during the poll (a press released within the same poll is in <paramref name="pressedDuringPoll"/>
    /// but not in <paramref name="keysDown"/>).
    /// </summary>
    public void Sample(IReadOnlyCollection<Key> keysDown, int buttonsDown, IEnumerable<Key>? pressedDuringPoll = null)
    {
        if (pressedDuringPoll != null)
            foreach (var key in pressedDuringPoll)
            {
                if (keysDown.Contains(key) || _sampledDown.Contains(key)) continue;
                Change(key, true);
                Change(key, false);
            }
        foreach (var key in keysDown)
            if (_sampledDown.Add(key)) Change(key, true);
        if (_sampledDown.Count != keysDown.Count || _sampledDown.Any(k => !keysDown.Contains(k)))
            foreach (var key in _sampledDown.Where(k => !keysDown.Contains(k)).ToList())
            {
                _sampledDown.Remove(key);
                Change(key, false);
            }
        for (var b = 0; b < Buttons; b++)
        {
            var now = (buttonsDown & (1 << b)) != 0;
            if (now != ((_sampledButtons & (1 << b)) != 0)) _buttonChanges[b].Enqueue(now);
        }
        _sampledButtons = buttonsDown & 7;
    }

    /// <summary>Writes the held keys and buttons and the next change of each into <paramref name="snapshot"/>.</summary>
    public void Fill(InputSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        foreach (var (key, changes) in _keyChanges)
        {
            if (changes.Count == 0) continue;
            var down = changes.Dequeue();
            if (down && _logicalDown.Add(key)) snapshot.keysPressed.Add(key);
            else if (!down && _logicalDown.Remove(key)) snapshot.keysReleased.Add(key);
        }
        foreach (var key in _logicalDown) snapshot.keysDown.Add(key);
        for (var b = 0; b < Buttons; b++)
        {
            if (_buttonChanges[b].Count == 0) continue;
            var bit = 1 << b;
            if (_buttonChanges[b].Dequeue())
            {
                if ((_logicalButtons & bit) == 0) snapshot.buttonsPressed |= bit;
                _logicalButtons |= bit;
            }
            else
            {
                if ((_logicalButtons & bit) != 0) snapshot.buttonsReleased |= bit;
                _logicalButtons &= ~bit;
            }
        }
        snapshot.buttonsDown = _logicalButtons;
    }

    /// <summary>Forgets every pending change and held key (focus lost, a modal took the input).</summary>
    public void Clear()
    {
        _keyChanges.Clear();
        foreach (var q in _buttonChanges) q.Clear();
        _logicalDown.Clear();
        _logicalButtons = 0;
    }

    private void Change(Key key, bool down)
    {
        if (!_keyChanges.TryGetValue(key, out var q)) _keyChanges[key] = q = new Queue<bool>();
        q.Enqueue(down);
    }
}
