/*
 * Switches a slot's attachment to the one named by the last key at or before the given time, with
 * no interpolation and no use of alpha. SkelDeformTimeline checks the attachment set here, so
 * within an animation's timeline list this one has to come first for a new mesh to deform in the
 * same pass.
 */
namespace Engine.Skeletal;

/// <summary>Which attachment a slot shows, switched at each key (null name: none).</summary>
public sealed class SkelAttachmentTimeline : SkelTimeline
{
    public readonly int slotIndex;
    public readonly string?[] attachmentNames;

    public SkelAttachmentTimeline(int slotIndex, int frameCount) : base(frameCount)
    {
        this.slotIndex = slotIndex;
        attachmentNames = new string?[frameCount];
    }

    public void SetFrame(int frame, float time, string? attachmentName)
    {
        times[frame] = time;
        attachmentNames[frame] = attachmentName;
    }

    public override void Apply(Skeleton skeleton, float lastTime, float time, List<SkelEvent>? events, float alpha, MixBlend blend, MixDirection direction)
    {
        if (direction == MixDirection.Out || slotIndex < 0 || slotIndex >= skeleton.slots.Count) return;
        var slot = skeleton.slots[slotIndex];
        int frame = FindFrame(time);
        string? name = frame < 0 ? (blend is MixBlend.Setup or MixBlend.First ? slot.data.attachmentName : null) : attachmentNames[frame];
        // Before the first key, Replace and Add leave the slot alone; the null name computed above
        // for them must not reach the assignment, which would hide the attachment.
        if (frame < 0 && blend is not (MixBlend.Setup or MixBlend.First)) return;
        slot.attachment = name == null ? null : skeleton.GetAttachment(slotIndex, name);
    }
}
