using Engine.Assets;
using Engine.Audio;
using Engine.Core;

namespace GameEngine.ResNS;

/// <summary>Turns the object a loader delivered into what a caller receives.</summary>
public abstract class BaseContent
{
    protected EngineObject? m_BasicRes;
    protected ResItemContentType m_ContentType;
    protected BasicResSetFinished? m_OnResSetFinished;

    protected BaseContent(ResItemContentType type) => m_ContentType = type;

    public ResItemContentType ContentType => m_ContentType;

    public EngineObject? GetBasicRes() => m_BasicRes;

    /// <summary>Takes the delivered object and reports, now or later, whether it could be used.</summary>
    public virtual void BasicResSet(string? resPath, EngineObject? basicRes, BasicResSetFinished onResSetFinished)
    {
        m_BasicRes = basicRes;
        m_OnResSetFinished = onResSetFinished;
    }

    public abstract EngineObject? GetObj();

    public abstract void Destroy();

    /// <summary>
    /// Drops this content after a failed raise without touching the bundle it shares with the content the
    /// item keeps.
    /// </summary>
    internal virtual void Abandon()
    {
        m_BasicRes = null;
        m_OnResSetFinished = null;
    }

    protected void Report(bool ok)
    {
        var cb = m_OnResSetFinished;
        m_OnResSetFinished = null;
        cb?.Invoke(ok);
    }

    /// <summary>A new content for the type, or null for a type that has none.</summary>
    public static BaseContent? CreateResItemContent(ResItemContentType contentType) => contentType switch
    {
        ResItemContentType.Resources => new ResObjContent(),
        ResItemContentType.ABOnly => new ABContent(),
        ResItemContentType.ABMainAssetAsync => new ABAsyncResObjContent(),
        _ => null,
    };

    /// <summary>Frees an asset from memory (an audio clip's decoded data first).</summary>
    public static void UnloadEngineObj(EngineObject? uobj)
    {
        if (uobj == null || uobj.IsDestroyed) return;
        if (uobj is AudioClip clip) clip.UnloadAudioData();
        Assets.UnloadAsset(uobj);
    }

    /// <summary>Destroys an object at once, assets included.</summary>
    public static void DestroyEngineObj(EngineObject? uobj)
    {
        if (uobj != null && !uobj.IsDestroyed) EngineObject.DestroyNow(uobj);
    }

    /// <summary>Unloads a delivered object: a bundle with all its objects, any other asset from memory.</summary>
    internal static void UnloadDelivered(EngineObject? obj)
    {
        switch (obj)
        {
            case null: return;
            case Bundle b: b.Unload(true); return;
            case SceneObject or Component: return;
            default: UnloadEngineObj(obj); return;
        }
    }
}
