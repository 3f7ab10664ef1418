/*
 * Holds the registered toggles and switches the others off when one turns on. The toggles call in
 * from their own Set, and the group calls back into it, so each change passes the toggle's own
 * checks.
 */
using Engine.Core;
namespace Engine.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="allowSwitchOff"/>).</summary>
public class ToggleGroup : UIComponent
{
    private readonly List<Toggle> _toggles = new();

    [field: Serialized]
    public bool allowSwitchOff { get; set; }

    internal void RegisterToggle(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    /// <summary>
    /// Tests only the others, so it doesn't prove that the given toggle is on.
    /// </summary>
    internal bool IsOnlyOn(Toggle t) => _toggles.All(x => ReferenceEquals(x, t) || !x.isOn);

    internal void NotifyToggleOn(Toggle t, bool notify = true)
    {
        // Iterates a copy, since listeners may register or unregister toggles.
        foreach (var other in _toggles.ToArray())
        {
            if (ReferenceEquals(other, t) || !other.isOn) continue;
            if (notify) other.isOn = false;
            else other.SetIsOnWithoutNotify(false);
        }
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var old = allowSwitchOff;
        // Lifted for the loop, because the last toggle on would otherwise refuse to switch off.
        allowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        allowSwitchOff = old;
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.isOn);

    /// <summary>
    /// Evaluated while enumerated, so copy the result before changing the membership.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn);
}
