using Engine.Core;
using Engine.Net;
using Engine.Rendering;

namespace GameEngine.UI;

/// <summary>
/// One downloaded address, shared by every image that shows it: the decoded picture, how many images use it,
/// the images still waiting for it, and the load in flight.
/// </summary>
public sealed class ImageInfo
{
    public ImageType imageType;
    public string url = "";
    public bool notCache;
    public Texture2D? texture;
    public Sprite? sprite;
    public int refCount;
    public float lastRefTime;
    public string? localPath;
    public bool downloading;
    public bool loadFailed;
    public Dictionary<int, UIImageAvatarLoader>? trackedLoaders;
    public Routine? loadCoroutine;

    /// <summary>The request of the running load; aborted when the entry is disposed.</summary>
    internal WebRequest? request;

    /// <summary>Oldest use first, ties by address.</summary>
    internal static int Compare(ImageInfo a, ImageInfo b)
    {
        var c = a.lastRefTime.CompareTo(b.lastRefTime);
        return c != 0 ? c : string.CompareOrdinal(a.url, b.url);
    }

    /// <summary>Stops the load, destroys the picture and forgets the waiting images.</summary>
    internal void Dispose()
    {
        if (loadCoroutine != null && Plugins.Utils.CoroutineHelper.ExistsInstance())
            Plugins.Utils.CoroutineHelper.Instance.StopCoroutine(UIImageAvatarLoader.COR_CORE_NAME, loadCoroutine);
        loadCoroutine = null;
        request?.Dispose();
        request = null;
        if (sprite != null) EngineObject.DestroyNow(sprite);
        if (texture != null) EngineObject.DestroyNow(texture);
        sprite = null;
        texture = null;
        trackedLoaders = null;
        downloading = false;
    }
}
