namespace Engine.Skeletal;

/// <summary>One attachment of a skin under its slot index and name.</summary>
public readonly record struct SkelSkinEntry(int slotIndex, string name, SkelAttachment attachment);
