/*
 * Checks that an effect asset which destroys itself still gives back its one bundle reference when
 * the effect is disposed, and that nothing of it lands in the effect pool.
 */
using GameEngine.CharaSLG;

namespace Game.Tests.Armies;

/// <summary>An effect whose loaded asset ends itself through its own component.</summary>
[Collection("Engine")]
public sealed class SelfEndingEffectAssetTests : ArmiesFixture
{
    private const string Fx = "effect/common/selfend.assetbundle";

    [Fact]
    public void An_asset_that_destroys_itself_gives_its_bundle_reference_back_when_the_effect_ends()
    {
        Serve(Fx, TemplateBundle(Fx, "selfend", (_, root) =>
            root.AddComponent("GameEngine.CharaSLG.EffectMono").Set("LifeTime", 0.2f)));
        var e = EffectMgr.instance.AddEffect(EFF_MGR_TYPE.Common, EffectResType.Common, "selfend", 2f);
        RunUntil(() => e.effectObject != null);
        Assert.Equal(1, Refs(Fx));
        var asset = e.effectObject!;
        Assert.NotNull(asset.GetComponent<EffectMono>());
        // The asset's 0.2 LifeTime is far below the 2 given to AddEffect, so the asset dies first.
        RunUntil(() => asset.IsDestroyed, 60);
        e.dispose();
        Frames(2);
        Assert.Equal(0, Refs(Fx));
        Assert.Equal(0, EffectObjPool.Instance.PooledCount(Fx));
    }
}
