/*
 * Runs the same Lua session eleven times, each in a fresh Lua host, and checks that nothing
 * accumulates. A round starts the host, runs Open, waits for both load callbacks, checks the hero
 * and horse, runs Close, releases the host and lets three frames pass before counting. Round 0
 * sets the baseline for scene objects and bundles, and the ten later rounds must match it. The two
 * scripts and the test share the Lua globals and the force id 500001.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Rendering;
using GameEngine;
using GameEngine.CharaSLG;
using LuaHost;

namespace Game.Tests.Armies;

/// <summary>Skeletal heroes on horses made and removed from Lua as the sample screens do it, across soft restarts of the Lua host.</summary>
[Collection("Engine")]
public sealed class ArmiesRestartTests : ArmiesFixture
{
    private static readonly string BodyPath = SkeletonBundles.BundleOf(SkeletonBundles.Body);
    private static readonly string HorsePath = SkeletonBundles.BundleOf(SkeletonBundles.Horse);
    private const string ShadowPath = "model/shadow/yingzi_01.assetbundle";

    /// <summary>
    /// The global "loaded" reaches 2 once the hero's and the horse's callbacks have both run. The
    /// calls in between are issued without waiting for a load, and the last one names an animation
    /// the test expects to be tolerated.
    /// </summary>
    private const string Open = """
        loaded, events = 0, 0
        local mgr = CharaSLGForceMgr.Instance
        hero = mgr:AddHeroSpineForce(500001, 2, "t/body", nil, "Hero", nil, function() loaded = loaded + 1 end)
        hero:SetTurn(false)
        hero:PlayAni("run", true, 1)
        hero:CreateShadow()
        hero:RegisterAniFrameTrigger(function(name) events = events + 1 end)
        horse = hero:CreateHorseForce("t/horse", nil, function() loaded = loaded + 1 end)
        hero:SwitchSuit(1, "red")
        hero:PlayAni("no_such_animation", true, 1)
        """;

    /// <summary>
    /// Only the hero is removed by id, yet the test expects the horse to go with it. Clearing the
    /// globals drops Lua's own references to both.
    /// </summary>
    private const string Close = """
        CharaSLGForceMgr.Instance:RemoveForce(500001)
        hero, horse = nil, nil
        """;

    private static int SceneObjects() => SceneObject.FindAll<Transform>(true).Length;

    [Fact]
    public void Ten_soft_restarts_leave_no_growth_in_forces_objects_bundles_or_references()
    {
        // The shadow template names its component by string, so the assembly holding MeshRenderer
        // is registered before that bundle is loaded.
        TypeRegistry.RegisterAssembly(typeof(MeshRenderer).Assembly);
        Serve(BodyPath, SkeletonBundles.BodyBundle());
        Serve(HorsePath, SkeletonBundles.HorseBundle());
        Serve(ShadowPath, TemplateBundle(ShadowPath, "Yingzi_01", (_, root) => root.AddComponent("Engine.Rendering.MeshRenderer")));
        CharaSLGForceMgr.Instance.Init();
        int objects = 0, bundles = 0;
        var envs = new List<Engine.Lua.LuaHost>();
        for (var i = 0; i <= 10; i++)
        {
            LuaScriptMgr.Instance.Init(null);
            var env = LuaScriptMgr.Instance.luaEnv!;
            envs.Add(env);
            LuaExportList.Register(env);
            env.DoString(Open);
            RunUntil(() => Convert.ToInt64(env.DoString("return loaded")[0]) == 2);
            var hero = (CharaSLGSpineForce)CharaSLGForceMgr.Instance.GetForce(500001)!;
            Assert.Equal("red", hero._spine!.modelObj!.currentCloth);
            // The horse is created after SetTurn(false), and its skeleton must still end up
            // mirrored.
            Assert.Equal(-1, hero.GetHorseForce()!.GetSkeleton()!.scaleX);
            Assert.Equal(1, Refs(BodyPath));
            Assert.Equal(1, Refs(HorsePath));

            env.DoString(Close);
            LuaScriptMgr.Release();
            Frames(3);
            Assert.Equal(0, CharaSLGForceMgr.Instance.Count);
            Assert.Equal(0, CharaSLGSpineMgr.Instance.Count);
            Assert.Equal(0, Refs(BodyPath));
            Assert.Equal(0, Refs(HorsePath));
            Assert.Equal(0, Refs(ShadowPath));
            // Whatever the first round leaves cached or pooled is accepted as the baseline; any
            // later difference is growth.
            if (i == 0)
            {
                (objects, bundles) = (SceneObjects(), Bundle.allLoaded.Count);
                continue;
            }
            Assert.Equal(objects, SceneObjects());
            Assert.Equal(bundles, Bundle.allLoaded.Count);
            Assert.Equal(2, SLGSpineModelPool.instance.m_skeletonAni_dic.Count); // timed once per cloth bundle, not per round
        }
        Assert.All(envs, e => Assert.True(e.IsDisposed));
    }
}
