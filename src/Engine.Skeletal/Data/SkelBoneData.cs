namespace Engine.Skeletal;

/// <summary>Setup pose of one bone; immutable after load.</summary>
public sealed class SkelBoneData
{
    public int index;
    public string name = "";
    public SkelBoneData? parent;
    public float length, x, y, rotation, scaleX = 1, scaleY = 1, shearX, shearY;

    public override string ToString() => name;
}
