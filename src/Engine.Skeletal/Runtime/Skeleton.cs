using Engine.Core;

namespace Engine.Skeletal;

/// <summary>A posable instance of <see cref="SkelData"/>: bones, slots, draw order, skin and tint.</summary>
public sealed class Skeleton
{
    public readonly SkelData data;
    public readonly List<Bone> bones = new();
    public readonly List<Slot> slots = new();
    public List<Slot> drawOrder = new();
    public SkelSkin? skin;
    public float r = 1, g = 1, b = 1, a = 1;
    public float scaleX = 1, scaleY = 1;
    public float x, y, time;
    private readonly List<Bone> _updateOrder = new();

    public Skeleton(SkelData data)
    {
        this.data = data;
        foreach (var bd in data.bones)
        {
            var parent = bd.parent == null ? null : bones[bd.parent.index];
            var bone = new Bone(bd, this, parent);
            parent?.children.Add(bone);
            bones.Add(bone);
        }
        foreach (var sd in data.slots)
        {
            var slot = new Slot(sd, bones[sd.boneData.index]);
            slots.Add(slot);
            drawOrder.Add(slot);
        }
        UpdateCache();
        SetToSetupPose();
    }

    /// <summary>Orders bones parents first for <see cref="UpdateWorldTransform"/>.</summary>
    public void UpdateCache()
    {
        _updateOrder.Clear();
        foreach (var bone in bones) if (bone.parent == null) Visit(bone);
    }

    private void Visit(Bone bone)
    {
        _updateOrder.Add(bone);
        foreach (var child in bone.children) Visit(child);
    }

    public void UpdateWorldTransform()
    {
        foreach (var bone in _updateOrder) bone.UpdateWorldTransform();
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var bone in bones) bone.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        drawOrder.Clear();
        drawOrder.AddRange(slots);
        foreach (var slot in slots) slot.SetToSetupPose();
    }

    public Bone? FindBone(string? boneName) => bones.Find(bn => bn.data.name == boneName);
    public Slot? FindSlot(string? slotName) => slots.Find(s => s.data.name == slotName);
    public int FindSlotIndex(string? slotName) => slots.FindIndex(s => s.data.name == slotName);

    /// <summary>Sets the skin by name; an unknown name is logged and ignored.</summary>
    public void SetSkin(string? skinName)
    {
        if (skinName == null) { SetSkin((SkelSkin?)null); return; }
        var found = data.FindSkin(skinName);
        if (found == null)
        {
            EngineLog.Error($"Skeleton '{data.name}': skin '{skinName}' not found");
            return;
        }
        SetSkin(found);
    }

    /// <summary>
    /// Switches skins. Slots showing an attachment of the old skin get the new skin's attachment of the same name;
    /// without an old skin, slots with a setup attachment get it resolved through the new skin. Null clears the skin.
    /// </summary>
    public void SetSkin(SkelSkin? newSkin)
    {
        if (ReferenceEquals(newSkin, skin)) return;
        if (newSkin != null)
        {
            if (skin != null)
            {
                foreach (var e in skin.GetEntries())
                {
                    var slot = slots[e.slotIndex];
                    if (!ReferenceEquals(slot.attachment, e.attachment)) continue;
                    var replacement = newSkin.GetAttachment(e.slotIndex, e.name);
                    if (replacement != null) slot.attachment = replacement;
                }
            }
            else
            {
                foreach (var slot in slots)
                {
                    var setupName = slot.data.attachmentName;
                    if (setupName == null) continue;
                    var att = newSkin.GetAttachment(slot.data.index, setupName);
                    if (att != null) slot.attachment = att;
                }
            }
        }
        skin = newSkin;
    }

    /// <summary>Looks the attachment up in the current skin, then in the default skin.</summary>
    public SkelAttachment? GetAttachment(int slotIndex, string? attachmentName)
    {
        if (attachmentName == null) return null;
        return skin?.GetAttachment(slotIndex, attachmentName) ?? data.defaultSkin?.GetAttachment(slotIndex, attachmentName);
    }

    public SkelAttachment? GetAttachment(string slotName, string? attachmentName) =>
        GetAttachment(data.FindSlotIndex(slotName), attachmentName);

    /// <summary>Shows <paramref name="attachmentName"/> (null: nothing) in the named slot; unknown names are logged and ignored.</summary>
    public void SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName);
        if (slot == null)
        {
            EngineLog.Error($"Skeleton '{data.name}': slot '{slotName}' not found");
            return;
        }
        if (attachmentName == null) { slot.attachment = null; return; }
        var att = GetAttachment(slot.data.index, attachmentName);
        if (att == null)
        {
            EngineLog.Error($"Skeleton '{data.name}': attachment '{attachmentName}' not found for slot '{slotName}'");
            return;
        }
        slot.attachment = att;
    }

    public void Update(float dt) => time += dt;

    /// <summary>Drops bones, slots and draw order.</summary>
    public void Clear()
    {
        bones.Clear();
        slots.Clear();
        drawOrder.Clear();
        _updateOrder.Clear();
        skin = null;
    }

    public override string ToString() => data.name;
}
