/*
 * Passes a bundle on as the result itself, so BasicResSet reports at once instead of waiting for
 * an asset load.
 */
using Engine.Assets;
using Engine.Core;

using Plugins.Base;

namespace GameEngine.ResNS;

/// <summary>Content of a bundle-only request: the bundle itself.</summary>
public class ABContent : BaseContent
{
    private EngineObject? m_AssetBundle;

    public ABContent() : base(ResItemContentType.ABOnly) { }

    public override void BasicResSet(string? resPath, EngineObject? basicRes, BasicResSetFinished onResSetFinished)
    {
        base.BasicResSet(resPath, basicRes, onResSetFinished);
        BaseLogger.Assert(basicRes is Bundle, $"ABContent of {resPath} got {basicRes?.GetType().Name ?? "null"}, not a bundle");
        m_AssetBundle = basicRes;
        Report(true);
    }

    public override EngineObject? GetObj() => m_BasicRes;

    public override void Destroy()
    {
        // Unload(true) also destroys the objects loaded from the bundle, so none may still be in
        // use; a bundle already destroyed is skipped.
        if (m_AssetBundle is Bundle b && !b.IsDestroyed) b.Unload(true);
        m_AssetBundle = null;
        m_BasicRes = null;
    }

    internal override void Abandon()
    {
        // Drops the reference without unloading the bundle, unlike Destroy.
        m_AssetBundle = null;
        base.Abandon();
    }
}
