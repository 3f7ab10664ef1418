using Engine.Rendering;

namespace GameEngine.CharaSLG;

/// <summary>What a skin copy takes along: the skin, the material texture property and kind its attachments draw with, and the material they go to.</summary>
public sealed class AttachmentInfo
{
    public AttachmentInfo(string skinName, string texName, int texType, Material? material)
    {
        SkinName = skinName;
        TexName = texName;
        TexType = texType;
        Material = material;
    }

    public string SkinName { get; }
    public string TexName { get; }
    public int TexType { get; }
    public Material? Material { get; }
}
