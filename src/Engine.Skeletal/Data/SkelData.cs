/*
 * Holds what one skeleton load produces, as plain lists with lookups by exact name. A lookup is a
 * linear scan that returns the first match, or null or -1 when there is none, so the reader can
 * also call it while the lists are still growing. Skins and timelines store a slot's or bone's
 * list position, so reordering these lists would break them.
 */
namespace Engine.Skeletal;

/// <summary>Everything loaded from a skeleton file; shared by every skeleton made from it.</summary>
public sealed class SkelData
{
    public string name = "";
    public readonly List<SkelBoneData> bones = new();
    public readonly List<SkelSlotData> slots = new();
    public readonly List<SkelSkin> skins = new();
    public SkelSkin? defaultSkin;
    public readonly List<SkelEventData> events = new();
    public readonly List<SkelAnimation> animations = new();
    public float width, height, fps = 30;

    public SkelBoneData? FindBone(string? boneName) => bones.Find(b => b.name == boneName);
    public int FindBoneIndex(string? boneName) => bones.FindIndex(b => b.name == boneName);
    public SkelSlotData? FindSlot(string? slotName) => slots.Find(s => s.name == slotName);
    public int FindSlotIndex(string? slotName) => slots.FindIndex(s => s.name == slotName);
    public SkelSkin? FindSkin(string? skinName) => skins.Find(s => s.name == skinName);
    public SkelAnimation? FindAnimation(string? animationName) => animations.Find(a => a.name == animationName);
    public SkelEventData? FindEvent(string? eventName) => events.Find(e => e.name == eventName);

    public override string ToString() => name;
}
