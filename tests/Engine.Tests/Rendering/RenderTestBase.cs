/*
 * Gives rendering tests access to the recording backend and builds cameras, quads, materials and
 * renderers with defaults, so a test states only what matters to it. Tests create objects with the
 * helpers, step the engine, and then read what was drawn.
 */
using Engine.Core;
using Engine.Headless;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Rendering;

/// <summary>A headless engine with the recording render backend and helpers to build small scenes.</summary>
public abstract class RenderTestBase : EngineTestBase
{
    /// <summary>
    /// Looked up on each use; the cast fails if a different backend is installed.
    /// </summary>
    protected RecordingRenderBackend backend => (RecordingRenderBackend)RenderSystem.installed!.backend;

    protected static Camera MakeCamera(string name = "Camera", Vector3? position = null, Quaternion? rotation = null)
    {
        var o = new SceneObject(name);
        o.transform.position = position ?? Vector3.zero;
        o.transform.rotation = rotation ?? Quaternion.identity;
        return o.AddComponent<Camera>();
    }

    /// <summary>A unit quad in the x-y plane centred on the origin.</summary>
    protected static Mesh Quad()
    {
        var m = new Mesh { name = "Quad" };
        m.SetVertices(new Vector3[] { new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0) });
        m.SetTriangles(new[] { 0, 1, 2, 2, 3, 0 }, 0);
        return m;
    }

    protected static Material Unlit(string name = "m", int queue = -1) =>
        new(BuiltinShaders.unlit) { name = name, renderQueue = queue };

    protected static MeshRenderer MakeRenderer(string name, Vector3 position, Material? material = null, Mesh? mesh = null, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.transform.SetParent(parent, false);
        // Assigned after parenting, so the position is in world space even under a moved parent.
        o.transform.position = position;
        o.AddComponent<MeshFilter>().sharedMesh = mesh ?? Quad();
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = material ?? Unlit(name);
        return r;
    }

    /// <summary>
    /// Names come in recorded item order, which lets tests compare draw order. A step must have
    /// produced the requested pass.
    /// </summary>
    protected string[] DrawnNames(int pass = 0) => backend.LastFrame[pass].items.Select(i => i.objectName).ToArray();
}
