/*
 * Spawns two built sample effects through EffectMgr and follows each to its end. The constructor
 * serves both bundles, Spawn waits until the effect has its object, and Only picks out the single
 * component a check needs. The burst is disposed by the test and must come back from the pool,
 * whereas the fan must destroy itself, leaving neither a pooled object nor a bundle reference.
 */
using Content.Build;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Tests.Content;
using GameEngine.CharaSLG;

namespace Game.Tests.Armies;

/// <summary>
/// The battle's drawn sample effects, loaded through the effect manager as the battle script spawns them: the
/// hit burst plays its 4x2 sheet and goes back to the pool, the skill fan opens on the fan material, holds its
/// burst back, and ends itself with its bundle reference given back.
/// </summary>
[Collection("Engine")]
public sealed class BattleEffectsContentTests : ArmiesFixture
{
    /// <summary>
    /// Running the content step once per class is enough: the build is static, and the tests only
    /// read bundles from it.
    /// </summary>
    private static readonly Lazy<ContentBuild> Built = new(() =>
    {
        var build = new ContentBuild(ContentProject.Load(SampleWordListTests.RepositoryContent()));
        BattleEffectsStep.Run(build);
        return build;
    });

    public BattleEffectsContentTests()
    {
        TypeRegistry.RegisterAssembly(typeof(MeshRenderer).Assembly);
        TypeRegistry.RegisterAssembly(typeof(Effect).Assembly);
        Serve(BattleEffectsStep.BurstPath, Built.Value.GetBundle(BattleEffectsStep.BurstPath));
        Serve(BattleEffectsStep.FanPath, Built.Value.GetBundle(BattleEffectsStep.FanPath));
    }

    /// <summary>
    /// AddEffect hands back the effect before its object exists, so frames run until effectObject
    /// is set, whether it is loaded or taken from the pool.
    /// </summary>
    private Effect Spawn(string name, float life)
    {
        var e = EffectMgr.instance.AddEffect(EFF_MGR_TYPE.Battle, EffectResType.Common, name, life);
        RunUntil(() => e.effectObject != null);
        return e;
    }

    /// <summary>
    /// Inactive children are searched as well, and both a missing and a second component fail the
    /// test.
    /// </summary>
    private static T Only<T>(SceneObject root) where T : Component
    {
        var list = new List<T>();
        root.GetComponentsInChildren(true, list);
        return Assert.Single(list);
    }

    [Fact]
    public void The_hit_burst_plays_its_eight_frame_sheet_and_is_reused_from_the_pool()
    {
        var e = Spawn("hit_burst", 5f);
        var go = e.effectObject!;
        var sheet = Only<AnimatedTextureUV>(go);
        // Four columns by two rows give the eight frames.
        Assert.Equal((4, 2, 8), (sheet.uvAnimationTileX, sheet.uvAnimationTileY, sheet.frameMax));
        var renderer = sheet.GetComponent<MeshRenderer>()!;
        Assert.Equal(ArmiesShaders.TintAdditive, renderer.sharedMaterial!.shader!.name);
        var tex = renderer.sharedMaterial.GetTexture("_MainTex")!;
        Assert.Equal((4 * BattleEffectsStep.Cell, 2 * BattleEffectsStep.Cell), (tex.width, tex.height));
        Assert.NotNull(sheet.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.NotNull(sheet.GetComponent<LookAtCameraBillboard>());

        Frames(3);
        // One cell covers 1/4 of the width and 1/2 of the height, hence (0.25, 0.5). The scale is
        // read from the renderer's own material, not the shared one.
        Assert.Equal(new Vector2(0.25f, 0.5f), renderer.material!.GetTextureScale("_MainTex"));

        e.dispose();
        Frames(2);
        // The object counts as pooled only after dispose and two more frames, so the second spawn
        // finds it there.
        Assert.Equal(1, EffectObjPool.Instance.PooledCount(BattleEffectsStep.BurstPath));
        var again = Spawn("hit_burst", 5f);
        Assert.Same(go, again.effectObject);
        again.dispose();
    }

    [Fact]
    public void The_skill_fan_opens_on_the_fan_material_shows_its_late_burst_and_ends_itself()
    {
        // Taken before the spawn, so both elapsed times below include the wait for loading.
        var t0 = Time.time;
        var e = Spawn("skill_fan", 5f);
        var go = e.effectObject!;
        Assert.Equal(1, Refs(BattleEffectsStep.FanPath));
        var fan = Only<FanShapedHelper>(go);
        Assert.Equal(ArmiesShaders.Fan, fan.mat!.shader!.name);
        fan.ShowFanShape(Vector3.zero, Vector3.right, 80, 3);
        // The angle reaches the material unchanged in degrees, and the radius 3 becomes the x and
        // z scale while y stays 1.
        Assert.Equal(80, fan.mat.GetFloat("_Angle"));
        Assert.Equal(new Vector3(3, 1, 3), fan.transform.localScale);

        var late = Only<Delay>(go);
        // The burst is the first child of the object with Delay and stays inactive until the delay
        // has run out.
        var burst = late.transform.GetChild(0).sceneObject;
        Assert.False(burst.activeSelf);
        RunUntil(() => burst.activeSelf);
        Assert.True(Time.time - t0 >= BattleEffectsStep.BurstDelay - 0.05f, $"burst shown after {Time.time - t0} s");
        Assert.Contains(burst.GetComponents<Component>(), c => c is AnimatedTextureUV);

        Assert.Equal(BattleEffectsStep.FanLifeTime, Only<EffectMono>(go).LifeTime);
        // Nothing has disposed the effect at this point: the object goes by its own LifeTime.
        RunUntil(() => go.IsDestroyed);
        Assert.True(Time.time - t0 >= BattleEffectsStep.FanLifeTime, $"ended after {Time.time - t0} s");
        // Disposing after the object is gone has to work too, and must give the bundle reference
        // back.
        e.dispose();
        Frames(2);
        Assert.Equal(0, Refs(BattleEffectsStep.FanPath));
        Assert.Equal(0, EffectObjPool.Instance.PooledCount(BattleEffectsStep.FanPath));
    }
}
