using Content.Build;
using Engine.Mathematics;
using Game.Tests.Resources;
using GameEngine.SceneNS;

namespace Game.Tests.Island;

/// <summary>
/// The resource pipeline over served in-memory bundles, with every island singleton released before and after
/// each test and the grid origin back at (0, 0).
/// </summary>
public abstract class IslandFixture : ResAssetsFixture
{
    protected IslandFixture() => ReleaseIsland();

    /// <summary>Serves a design-data bundle whose one asset holds <paramref name="bytes"/>.</summary>
    protected void ServeData(string path, byte[] bytes)
    {
        var lower = path.ToLowerInvariant();
        var w = new BundleWriter(lower);
        w.AddBytes(Path.GetFileNameWithoutExtension(lower), bytes);
        Serve(lower, w.Build());
    }

    protected static void ReleaseIsland()
    {
        PieceSceneDataMgr.Release();
        BuildAreaDataMgr.Release();
        BuildAreaFogDataMgr.Release();
        BuildAreaTerrainDataMgr.Release();
        BuildAreaBuildDataMgr.Release();
        RectBase.BasePos = Vector2.zero;
    }

    public override void Dispose()
    {
        ReleaseIsland();
        base.Dispose();
    }
}
