namespace Engine.Skeletal;

/// <summary>Something a slot can show.</summary>
public abstract class SkelAttachment
{
    public string name;
    /// <summary>Texture kind handed to the shader through the second uv channel.</summary>
    public int TexType;
    /// <summary>When set, used in place of a weighted mesh's bone list.</summary>
    public int[]? remappingBoneIdxs;

    protected SkelAttachment(string name) { this.name = name; }

    public abstract SkelAttachment Copy();

    protected T CopyBase<T>(T copy) where T : SkelAttachment
    {
        copy.TexType = TexType;
        copy.remappingBoneIdxs = remappingBoneIdxs == null ? null : (int[])remappingBoneIdxs.Clone();
        return copy;
    }

    public override string ToString() => name;
}
