/*
 * Animates a slot's colour by interpolating four channels per key and blending each with the
 * slot's current and setup colours through the inherited Mix or BeforeFirst.
 */
using Engine.Mathematics;

namespace Engine.Skeletal;

/// <summary>Slot colour keys (r, g, b, a).</summary>
public sealed class SkelColorTimeline : SkelCurveTimeline
{
    public readonly int slotIndex;

    public SkelColorTimeline(int slotIndex, int frameCount) : base(frameCount, 4) { this.slotIndex = slotIndex; }

    public override void Apply(Skeleton skeleton, float lastTime, float time, List<SkelEvent>? events, float alpha, MixBlend blend, MixDirection direction)
    {
        if (slotIndex < 0 || slotIndex >= skeleton.slots.Count) return;
        var slot = skeleton.slots[slotIndex];
        Color s = slot.data.color, c = slot.color;
        Span<float> v = stackalloc float[4];
        if (!Evaluate(time, v))
        {
            slot.color = new Color(BeforeFirst(c.r, s.r, alpha, blend), BeforeFirst(c.g, s.g, alpha, blend),
                BeforeFirst(c.b, s.b, alpha, blend), BeforeFirst(c.a, s.a, alpha, blend));
            return;
        }
        // Keys hold absolute colours, not offsets from setup as bone keys do. Under Add the
        // difference counts: setup 1, key 0.5 and alpha 0.5 lower the channel by 0.25.
        slot.color = new Color(Mix(c.r, s.r, v[0], alpha, blend), Mix(c.g, s.g, v[1], alpha, blend),
            Mix(c.b, s.b, v[2], alpha, blend), Mix(c.a, s.a, v[3], alpha, blend));
    }
}
