namespace GameEngine.DressUp;

/// <summary>One replacement of a dress-up composition: the source skin, the material's texture property and the texture kind written into the attachments.</summary>
public sealed class AttachmentInfo
{
    public AttachmentInfo(string skinName, string texName, int texType)
    {
        SkinName = skinName;
        TexName = texName;
        TexType = texType;
    }

    public string SkinName { get; }

    public string TexName { get; }

    public int TexType { get; }
}
