using Engine.Mathematics;

namespace Engine.Skeletal;

/// <summary>Setup state of one slot: its bone, colour, setup attachment name and blend mode.</summary>
public sealed class SkelSlotData
{
    public int index;
    public string name = "";
    public SkelBoneData boneData = null!;
    public Color color = Color.white;
    public string? attachmentName;
    public SkelBlendMode blendMode;

    public override string ToString() => name;
}
