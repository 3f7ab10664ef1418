namespace GameEngine.ResNS;

/// <summary>One content set of an item; <see cref="resItem"/> becomes null when the set failed.</summary>
public class ResSetParam
{
    public ResItem? resItem;
    public string? resPath;
    public ResItemContentType contentType;
    public bool isUpRICTypeLoad;

    public ResSetParam(ResItem? resItem, string? resPath, ResItemContentType contentType, bool up)
    {
        this.resItem = resItem;
        this.resPath = resPath;
        this.contentType = contentType;
        isUpRICTypeLoad = up;
    }
}
