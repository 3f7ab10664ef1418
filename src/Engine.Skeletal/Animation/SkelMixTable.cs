/*
 * Looks up how long to mix between two animations, by ordered pair of names, so a duration set for
 * one direction does not apply to the reverse. SkelAnimState copies the result into each new
 * entry.
 */
namespace Engine.Skeletal;

/// <summary>Mix durations between pairs of animations, with a default.</summary>
public sealed class SkelMixTable
{
    public SkelData data;
    public float defaultMix;
    private readonly Dictionary<(string, string), float> _mixes = new();

    public SkelMixTable(SkelData data, float defaultMix = 0)
    {
        this.data = data;
        this.defaultMix = defaultMix;
    }

    public void SetMix(string from, string to, float duration) => _mixes[(from, to)] = duration;

    public float GetMix(SkelAnimation? from, SkelAnimation? to)
    {
        if (from == null || to == null) return defaultMix;
        return _mixes.TryGetValue((from.name, to.name), out float d) ? d : defaultMix;
    }
}
