namespace GameEngine.ResNS;

/// <summary>
/// What a load callback receives; <see cref="item"/> is null when the load failed or was refused. Results are
/// never changed, so cached answers may hand the same one to several receivers.
/// </summary>
public class LoadResult
{
    public readonly ResItem? item;
    public readonly object? param;

    public LoadResult(ResItem? resItem, object? param)
    {
        item = resItem;
        this.param = param;
    }
}
