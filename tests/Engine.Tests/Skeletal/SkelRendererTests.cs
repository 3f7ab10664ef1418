/*
 * Tests the world form of a skeleton: its mesh, the mesh renderers that draw the sub-meshes, the
 * settings it pushes into an override material, and its animation update. NewRenderer builds one
 * from the four-slot asset and lets the caller set fields before initialization. The tests then
 * compare materials by reference, because sharing between renderers is part of what is checked.
 * After a later change, such as a new tint, BuildMesh has to run again before the mesh is read.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.Tests.Core;
using Xunit;

namespace Engine.Tests.Skeletal;

public class SkelRendererTests : EngineTestBase
{
    /// <summary>
    /// The shader declares _FaceColor and _Saturation but no _HairColor, which the colour cache
    /// test uses to check that an unknown property is skipped.
    /// </summary>
    private static readonly Shader PropsShader = new("Test/SkelProps", 2000, null,
        [
            new ShaderProperty("_FaceColor", PropertyKind.Color, PropertyValue.Of(Color.white)),
            new ShaderProperty("_Saturation", PropertyKind.Float, PropertyValue.Float(1)),
        ],
        [new SubShader(0, [new ShaderPass("", "")])]);

    private readonly Material _pageA = new(PropsShader) { name = "A" };
    private readonly Material _pageB = new(PropsShader) { name = "B" };

    private SkelRenderer NewRenderer(Action<SkelRenderer>? setup = null)
    {
        var o = new SceneObject("hero");
        var r = o.AddComponent<SkelRenderer>();
        r.skeletonDataAsset = SkelFixtures.FourSlotAsset(_pageA, _pageB);
        r.pmaVertexColors = false;
        // The callback runs before Initialize and BuildMesh, so the order, layer, material and
        // cached values it sets are in place for the first mesh.
        setup?.Invoke(r);
        r.Initialize(false);
        r.BuildMesh();
        return r;
    }

    [Fact]
    public void Each_sub_mesh_gets_its_own_renderer_with_rendererOrder_plus_index_and_the_object_layer()
    {
        var r = NewRenderer(x => { x.rendererOrder = 5; x.rendererLayer = 9; });
        Assert.Equal(3, r.meshRenderers.Count);
        // Slots a, b and the pair c and d make three sub-meshes, so a rendererOrder of 5 gives 5,
        // 6 and 7, and later runs draw over earlier ones.
        Assert.Equal(new[] { 5, 6, 7 }, r.meshRenderers.Select(m => m.sortingOrder));
        Assert.All(r.meshRenderers, m => Assert.Same(r.sceneObject, m.sceneObject));
        Assert.Equal(9, r.sceneObject.layer);
        // Renderer i draws sub-mesh i only; the additive slot's run draws with page A blended additively.
        Assert.Equal(new Material?[] { _pageA, null, null }, r.meshRenderers[0].sharedMaterials);
        // The additive run uses a separate material with page A's shader and a blend override.
        // Page A itself has to stay unchanged, since slot a still draws with it.
        var additive = r.meshRenderers[1].sharedMaterials[1]!;
        Assert.NotSame(_pageA, additive);
        Assert.Same(PropsShader, additive.shader);
        Assert.Equal((BlendFactor.SrcAlpha, BlendFactor.One), additive.blendOverride);
        Assert.Null(_pageA.blendOverride);
        Assert.Equal(new Material?[] { null, null, _pageB }, r.meshRenderers[2].sharedMaterials);
        Assert.Same(additive, NewRenderer().meshRenderers[1].sharedMaterials[1]);   // one variant per page and mode
        var mesh = r.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(3, mesh.subMeshCount);
        Assert.Equal(5, mesh.uv2[12].x);
        Assert.Equal(0, mesh.vertices[0].x, 4);                         // skeleton units, no UI scale
        Assert.Equal(1, mesh.vertices[0].y, 4);
    }

    [Fact]
    public void Material_override_draws_every_sub_mesh_and_single_submesh_merges_them()
    {
        var shared = new Material(PropsShader);
        var r = NewRenderer(x => x.m_material = shared);
        // The comparison takes the material at the renderer's own index, as the other entries are
        // null. The override stands as it is for the additive run too, with no blended variant
        // made from it.
        Assert.All(r.meshRenderers.Select((m, i) => m.sharedMaterials[i]), m => Assert.Same(shared, m));

        var single = NewRenderer(x => x.singleSubmesh = true);
        Assert.Single(single.meshRenderers);
        Assert.Equal(21, single.subDraws[0].indexCount);
    }

    [Fact]
    public void Colour_cache_saturation_and_queue_are_applied_to_the_override_material_once()
    {
        var mat = new Material(PropsShader);
        var r = NewRenderer(x =>
        {
            x.m_material = mat;
            x.CacheColor("_FaceColor", Color.red);
            x.CacheColor("_HairColor", Color.green);         // not on this shader: skipped
            x.m_saturation = 0.3f;
            x.m_rendererqueue = 3100;
        });
        Assert.Equal(Color.red, mat.GetColor("_FaceColor"));
        Assert.Equal(0.3f, mat.GetFloat("_Saturation"), 4);
        // Once applied, the saturation goes back to -1, which marks that nothing is pending. The
        // colour queue is emptied as well, including the _HairColor entry that was skipped.
        Assert.Equal(-1, r.m_saturation);
        Assert.Equal(0, r.pendingColorCount);
        Assert.Equal(3100, mat.renderQueue);

        // Different values are written by hand so that a second application during BuildMesh would
        // show up by overwriting them.
        mat.SetColor("_FaceColor", Color.blue);
        mat.SetFloat("_Saturation", 1);
        r.BuildMesh();
        Assert.Equal(Color.blue, mat.GetColor("_FaceColor"));
        Assert.Equal(1, mat.GetFloat("_Saturation"));
    }

    [Fact]
    public void Update_advances_the_state_and_fires_notifications_then_SetColor_tints()
    {
        var r = NewRenderer();
        var started = new List<string>();
        r.state!.start.Add(t => started.Add(t.animation.name));
        r.state.SetAnimation(0, "move", true);
        // Half of the one-second "move" puts the root at x = 0.5. The world position is read
        // straight after Advance, so Advance must also update the world transforms.
        r.Advance(0.5f);
        Assert.Equal(new[] { "move" }, started);
        Assert.Equal(0.5f, r.skeleton!.bones[0].worldX, 4);
        r.SetColor(new Color(1, 0, 0, 1));
        r.BuildMesh();
        // The tint reaches the vertex colours through the rebuilt mesh; vertex 0 belongs to slot
        // a, which is untinted, so pure red comes out.
        Assert.Equal(new Color32(255, 0, 0, 255), r.GetComponent<MeshFilter>()!.sharedMesh!.colors32[0]);
    }
}
