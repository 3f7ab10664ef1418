namespace GameEngine.ResNS;

/// <summary>What a load callback receives; <see cref="item"/> is null when the load failed or was refused.</summary>
public class LoadResult
{
    public ResItem? item;
    public object? param;

    public LoadResult(ResItem? resItem, object? param)
    {
        item = resItem;
        this.param = param;
    }
}
