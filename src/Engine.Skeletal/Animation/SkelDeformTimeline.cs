/*
 * Interpolates stored vertex arrays into a slot's deform list, which
 * MeshAttachment.ComputeWorldVertices reads in place of, or on top of, the mesh's own vertices. It
 * acts just while the slot shows this very attachment instance. Every key needs its array set
 * before Apply reaches it.
 */
namespace Engine.Skeletal;

/// <summary>Mesh vertex keys for one slot's mesh attachment (positions when unweighted, offsets per weight when weighted).</summary>
public sealed class SkelDeformTimeline : SkelTimeline
{
    public readonly int slotIndex;
    public readonly MeshAttachment attachment;
    public readonly float[][] frameVertices;

    public SkelDeformTimeline(int slotIndex, MeshAttachment attachment, int frameCount) : base(frameCount)
    {
        this.slotIndex = slotIndex;
        this.attachment = attachment;
        frameVertices = new float[frameCount][];
    }

    public void SetFrame(int frame, float time, float[] vertices)
    {
        times[frame] = time;
        frameVertices[frame] = vertices;
    }

    public override void Apply(Skeleton skeleton, float lastTime, float time, List<SkelEvent>? events, float alpha, MixBlend blend, MixDirection direction)
    {
        if (slotIndex < 0 || slotIndex >= skeleton.slots.Count) return;
        var slot = skeleton.slots[slotIndex];
        if (!ReferenceEquals(slot.attachment, attachment)) return;
        int frame = FindFrame(time);
        // An emptied list makes the mesh fall back to its own vertices.
        if (frame < 0) { if (blend is MixBlend.Setup or MixBlend.First) slot.deform.Clear(); return; }
        var a = frameVertices[frame];
        var b = frame + 1 < times.Length ? frameVertices[frame + 1] : a;
        float p = GetCurvePercent(frame, time);
        int n = a.Length;
        var deform = slot.deform;
        if (deform.Count != n)
        {
            deform.Clear();
            // Seeds a list of the wrong size with the undeformed shape, so a partial alpha blends
            // from there: the mesh positions when unweighted, zero offsets when weighted.
            var setup = attachment.bones == null ? attachment.vertices : null;
            for (int i = 0; i < n; i++) deform.Add(setup != null && i < setup.Length ? setup[i] : 0);
        }
        for (int i = 0; i < n; i++)
        {
            float target = a[i] + ((i < b.Length ? b[i] : a[i]) - a[i]) * p;
            // Setup writes the full target whatever the alpha; in a track 0 mix the old entry then
            // pulls it back by its own weight. New 10, old 20 and mix 0.25 give 17.5.
            deform[i] = blend == MixBlend.Setup || alpha >= 1 ? target : deform[i] + (target - deform[i]) * alpha;
        }
    }
}
