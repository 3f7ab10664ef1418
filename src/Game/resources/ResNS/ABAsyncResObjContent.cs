using Engine.Assets;
using Engine.Core;
using Plugins;


using Plugins.Base;

namespace GameEngine.ResNS;

/// <summary>
/// Content of a main-asset request: keeps the bundle and loads its main asset asynchronously; the object it
/// delivers is null until that load ends.
/// </summary>
public class ABAsyncResObjContent : BaseContent
{
    private Bundle? m_AssetBundle;
    private EngineObject? m_MainAsset;
    private AssetLoadOp? m_Loading;

    public ABAsyncResObjContent() : base(ResItemContentType.ABMainAssetAsync) { }

    /// <summary>True while the main-asset load runs.</summary>
    public bool isLoading => m_Loading != null;

    public override void BasicResSet(string? resPath, EngineObject? basicRes, BasicResSetFinished onResSetFinished)
    {
        base.BasicResSet(resPath, basicRes, onResSetFinished);
        if (basicRes is not Bundle bundle || bundle.IsDestroyed)
        {
            BaseLogger.Assert(false, $"ABAsyncResObjContent of {resPath} got {basicRes?.GetType().Name ?? "null"}, not a bundle");
            Report(false);
            return;
        }
        m_AssetBundle = bundle;
        var op = bundle.LoadAssetAsync(AssetPathHelper.GetMainAssetName(resPath) ?? "");
        m_Loading = op;
        op.completed.Add(_ => OnMainAssetLoaded(op));
    }

    private void OnMainAssetLoaded(AssetLoadOp op)
    {
        // A load stopped by Destroy (or replaced) reports nothing.
        if (!ReferenceEquals(m_Loading, op)) return;
        m_Loading = null;
        m_MainAsset = op.asset;
        if (m_MainAsset == null && m_AssetBundle is { IsDestroyed: false } b) m_MainAsset = AssetBundleExtend.GetMainAsset(b, "");
        Report(m_MainAsset != null);
    }

    public override EngineObject? GetObj() => m_MainAsset;

    public override void Destroy()
    {
        if (m_Loading != null) m_Loading = null;
        else DestroyEngineObj(m_MainAsset);
        if (m_AssetBundle is { IsDestroyed: false } b) b.Unload(true);
        m_MainAsset = null;
        m_AssetBundle = null;
        m_BasicRes = null;
        m_OnResSetFinished = null;
    }

    internal override void Abandon()
    {
        m_Loading = null;
        m_MainAsset = null;
        m_AssetBundle = null;
        base.Abandon();
    }
}
