/*
 * Rebuilds the skeleton's draw order from the last key reached, without blending. Before the first
 * key, Setup and First restore the setup order, while the other modes keep the present one.
 */
namespace Engine.Skeletal;

/// <summary>Draw order keys: per key the slot indices in drawing order, or null for the setup order.</summary>
public sealed class SkelDrawOrderTimeline : SkelTimeline
{
    public readonly int[]?[] drawOrders;

    public SkelDrawOrderTimeline(int frameCount) : base(frameCount) { drawOrders = new int[]?[frameCount]; }

    public void SetFrame(int frame, float time, int[]? order)
    {
        times[frame] = time;
        drawOrders[frame] = order;
    }

    public override void Apply(Skeleton skeleton, float lastTime, float time, List<SkelEvent>? events, float alpha, MixBlend blend, MixDirection direction)
    {
        if (direction == MixDirection.Out) return;
        int frame = FindFrame(time);
        if (frame < 0 && blend is not (MixBlend.Setup or MixBlend.First)) return;
        var order = frame < 0 ? null : drawOrders[frame];
        skeleton.drawOrder.Clear();
        if (order == null) { skeleton.drawOrder.AddRange(skeleton.slots); return; }
        // The list was cleared above, so a slot missing from the key's indices is missing from the
        // draw order too; indices out of range are skipped.
        foreach (int i in order) if (i >= 0 && i < skeleton.slots.Count) skeleton.drawOrder.Add(skeleton.slots[i]);
    }
}
