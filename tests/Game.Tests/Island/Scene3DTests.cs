/*
 * Runs BaseScene3D against small bundles built in memory, and SceneObjDistHide against a moving
 * camera. ServeScene3D publishes a map template, a light map and a fog file under paths derived
 * from the scene number; a test then loads that number, runs frames until the scene is ready, and
 * checks the render settings, the instance and the bundle reference counts. Fog and light maps are
 * global state, so the scene tests finish by unloading. The camera test needs no bundles and steps
 * the engine by hand.
 */
using System.Text.Json.Nodes;
using Content.Build;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.SceneNS;

namespace Game.Tests.Island;

[Collection("Engine")]
public sealed class Scene3DTests : IslandFixture
{
    private static string Map(int n) => $"scene/scene3d/{n}/map_{n}.assetbundle";
    private static string Light(int n) => $"scene/scene3d/{n}/lightmap/lt_{n}.assetbundle";
    private static string Fog(int n) => $"scene/scene3d/{n}/lightmap/fog_{n}.assetbundle";

    /// <summary>
    /// Two int32 and seven floats make 4 + 4 + 28 = 36 bytes. The values 5 and 50 come back as fog
    /// start and end distance, followed by the density; a smaller length cuts the file short.
    /// </summary>
    private static byte[] FogBytes(int enabled, int mode, float density, int length = 36)
    {
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, true))
        {
            w.Write(enabled);
            w.Write(mode);
            foreach (var f in new[] { 0.1f, 0.2f, 0.3f, 1f, 5f, 50f, density }) w.Write(f);
        }
        return ms.ToArray()[..length];
    }

    /// <summary>
    /// The object names matter: the tests look up scene/static/tx/fx1 by path. The animator is
    /// stored disabled so that a test can tell when enabling really reaches it.
    /// </summary>
    private void ServeScene3D(int n, byte[] fog, bool animatorOff = true)
    {
        var w = new BundleWriter(Map(n));
        var data = new TemplateData();
        var root = data.AddObject("map");
        var stat = root.AddChild("scene").AddChild("static");
        var anim = stat.AddComponent(typeof(StateAnimator).FullName!);
        if (animatorOff) anim.enabled = false;
        var fx = stat.AddChild("tx").AddChild("fx1");
        fx.AddComponent(typeof(SceneObjDistHide).FullName!);
        w.AddTemplate($"map_{n}", data);
        Serve(Map(n), w.Build());
        var lw = new BundleWriter(Light(n));
        lw.AddAsset($"lt_{n}", "texture", new JsonObject { ["texture"] = new JsonObject { ["format"] = "RGBA32" } }, new Texture2D(2, 2).EncodeToPNG(), "png");
        Serve(Light(n), lw.Build());
        var fw = new BundleWriter(Fog(n));
        fw.AddBytes($"fog_{n}", fog);
        Serve(Fog(n), fw.Build());
    }

    /// <summary>
    /// The template names its components by full type name, so the assembly holding
    /// SceneObjDistHide is registered before a scene is loaded.
    /// </summary>
    public Scene3DTests() => global::Engine.Core.TypeRegistry.RegisterAssembly(typeof(SceneObjDistHide).Assembly);

    [Fact]
    public void A_scene_loads_once_by_number_with_its_light_map_fog_and_click_box()
    {
        ServeScene3D(4, FogBytes(1, 1, 0.02f));
        var s = new BaseScene3D();
        var ready = new List<int>();
        s.onSceneLoaded = n => ready.Add(n);
        // Set before loading, this density wins over the 0.02 in the fog file until ResetFogData
        // brings the file's value back.
        s.SetFogDensity(0.5f);
        s.LoadScene(4, false);
        // Asking for the scene already being loaded must not start a second load: one ready call
        // and one map reference are expected below.
        s.LoadScene(4, false);
        // Waiting for pending fetches as well keeps the light map and fog checks from running too
        // early.
        RunUntil(() => s.isSceneInited && Fetch.PendingCount == 0);
        Assert.Equal([4], ready);
        Assert.NotNull(Lightmaps.ForIndex(0));
        Assert.True(SceneRenderSettings.fog);
        Assert.Equal((FogMode.Linear, 0.5f, 5f, 50f), (SceneRenderSettings.fogMode, SceneRenderSettings.fogDensity, SceneRenderSettings.fogStartDistance, SceneRenderSettings.fogEndDistance));
        s.ResetFogData();
        Assert.Equal(0.02f, SceneRenderSettings.fogDensity);
        // The served template has no such child, so loading the scene has to add it.
        var click = s.GetSceneObject()!.transform.Find("ClickLayer")!;
        Assert.Equal(Layers.NameToLayer("T4M"), click.sceneObject.layer);
        Assert.Equal(1, Refs(Map(4)));

        // The wish starts true: asking for true again changes nothing; false then true reaches the animators.
        var anim = s.GetSceneObject()!.GetComponentInChildren<StateAnimator>(true)!;
        s.EnableSceneAnimator(true);
        Assert.False(anim.enabled);
        s.EnableSceneAnimator(false);
        s.EnableSceneAnimator(true);
        Assert.True(anim.enabled);
        s.EnableSceneFx(false);
        Assert.False(s.GetSceneObject()!.transform.Find("scene/static/tx/fx1")!.sceneObject.activeSelf);

        var instance = s.GetSceneObject()!;
        // Scene number 0 means no scene: the instance is destroyed, all three bundles lose their
        // reference and fog goes off.
        s.LoadScene(0, false);
        Assert.True(instance.IsDestroyed);
        Assert.Equal(0, Refs(Map(4)));
        Assert.Equal(0, Refs(Fog(4)));
        Assert.Equal(0, Refs(Light(4)));
        Assert.False(SceneRenderSettings.fog);
        Assert.Equal(0, s.sceneID);
    }

    [Fact]
    public void Without_light_maps_the_template_alone_makes_it_ready_and_bad_fog_data_leaves_the_fog()
    {
        // Cut to 20 of the 36 bytes, so the file is reported and not applied.
        ServeScene3D(5, FogBytes(1, 2, 0.02f, length: 20));
        var s = new BaseScene3D();
        // With light maps off, the scene becomes ready without fetching the light map bundle at
        // all.
        s.SetLightMapState(false);
        SceneRenderSettings.fog = true;
        s.LoadScene(5, false);
        RunUntil(() => s.isSceneInited && Fetch.PendingCount == 0);
        Assert.Equal(0, Fetches(Light(5)));
        Assert.True(LoggedContains("has 20 bytes, 36 needed"));

        // This file is complete but carries an enabled flag of 0, which must leave fog off. The
        // light map setting still holds, as the same scene object is reused.
        ServeScene3D(6, FogBytes(0, 2, 0.02f));
        s.LoadScene(6, false);
        RunUntil(() => s.isSceneInited && Fetch.PendingCount == 0);
        Assert.False(SceneRenderSettings.fog);
        s.UnloadScene();
    }

    [Fact]
    public void Children_far_from_the_3D_camera_hide_once_it_has_moved_half_a_unit()
    {
        var camGo = new SceneObject("3DCamera");
        camGo.AddComponent<Camera>();
        GameEngine.Utils.CameraUtils.InitCamera();
        // Only 0.3 from the origin, below the half unit that triggers an evaluation.
        camGo.transform.position = new Vector3(0.3f, 0, 0);
        var holder = new SceneObject("holder");
        var near = new SceneObject("near");
        near.transform.SetParent(holder.transform, false);
        // Both positions are written relative to the later camera position 0.6, which puts the
        // children at 22.9 and 23.1 from it, on either side of the hiding distance.
        near.transform.position = new Vector3(0.6f + 22.9f, 0, 0);
        var far = new SceneObject("far");
        far.transform.SetParent(holder.transform, false);
        far.transform.position = new Vector3(0.6f + 23.1f, 0, 0);
        holder.AddComponent<SceneObjDistHide>();
        Engine.Step();
        Assert.True(near.activeSelf && far.activeSelf); // within half a unit of the origin: idle
        camGo.transform.position = new Vector3(0.6f, 0, 0);
        Engine.Step();
        Assert.True(near.activeSelf); // 22.9 away
        Assert.False(far.activeSelf); // 23.1 away
        // The far child is now 23.7 - 1.0 = 22.7 away and would be shown, but it stays hidden
        // because no evaluation runs.
        camGo.transform.position = new Vector3(1.0f, 0, 0);
        Engine.Step();
        Assert.False(far.activeSelf); // moved 0.4 since the last evaluation: not evaluated
        // 0.6 from the last evaluated position 0.6, so the check runs again and finds the far
        // child 22.5 away.
        camGo.transform.position = new Vector3(1.2f, 0, 0);
        Engine.Step();
        Assert.True(far.activeSelf);
    }
}
