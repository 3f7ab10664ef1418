/*
 * Keeps what a skeleton shows at one slot and times attachment changes against Skeleton.time,
 * which Skeleton.Update advances. The constructor sets only the colour; the attachment arrives
 * when Skeleton calls SetToSetupPose, once its bones and slots exist.
 */
using Engine.Mathematics;

namespace Engine.Skeletal;

/// <summary>Runtime state of a slot: colour, current attachment and mesh deform.</summary>
public sealed class Slot
{
    public readonly SkelSlotData data;
    public readonly Bone bone;
    public Color color;
    public readonly List<float> deform = new();
    private SkelAttachment? _attachment;
    private float _attachmentSetTime;

    public Slot(SkelSlotData data, Bone bone)
    {
        this.data = data;
        this.bone = bone;
        color = data.color;
    }

    public Skeleton skeleton => bone.skeleton;

    public SkelAttachment? attachment
    {
        get => _attachment;
        set
        {
            // Assigning the attachment already shown keeps its deform and start time; a real
            // change clears the deform, which applied to the old attachment.
            if (ReferenceEquals(_attachment, value)) return;
            _attachment = value;
            _attachmentSetTime = bone.skeleton.time;
            deform.Clear();
        }
    }

    /// <summary>Seconds since the attachment was last changed (skeleton time).</summary>
    public float attachmentTime
    {
        get => bone.skeleton.time - _attachmentSetTime;
        // Setting 2 at skeleton time 10 stores 8, so the getter counts on from 2.
        set => _attachmentSetTime = bone.skeleton.time - value;
    }

    public void SetToSetupPose()
    {
        color = data.color;
        attachment = data.attachmentName == null ? null : bone.skeleton.GetAttachment(data.index, data.attachmentName);
    }

    public override string ToString() => data.name;
}
