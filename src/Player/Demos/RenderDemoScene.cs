using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

namespace Player.Demos;

/// <summary>
/// A scene built in code that exercises the window renderer: a perspective camera over a procedural terrain of
/// 102 400 vertices with float vertex colours (indices beyond 65 535), a render-texture camera whose picture is
/// shown on a quad, sprites ordered by sorting layer and order, a two-level stencil pattern, a quad whose
/// shader does not compile (drawn with the error shader), and a full-screen transition blit through a material.
/// A click drops a marker where the ray hits the terrain's collider; key presses beep.
/// Everything moves by frame number, so a given frame looks the same on every run.
/// </summary>
public static class RenderDemoScene
{
    public const string Name = "render-demo";
    public const int TerrainSide = 320;
    private const int RtLayer = 8, OverlayLayer = 9;

    public static void Register() => Scenes.Register(Name, _ => Build());

    private static void Build()
    {
        Layers.SetName(RtLayer, "RenderTextureScene");
        Layers.SetName(OverlayLayer, "Overlay2D");
        SortingLayers.Set(["Back", "Default", "Front"]);
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        var sceneTarget = new RenderTexture(w, h, 24) { name = "scene" };

        // Render-texture camera: a spinning coloured cube on its own layer.
        var rt = new RenderTexture(256, 256, 24) { name = "cube view" };
        var rtCam = new SceneObject("RTCamera").AddComponent<Camera>();
        rtCam.transform.position = new Vector3(0, 0, -4);
        rtCam.cullingMask = 1 << RtLayer;
        rtCam.backgroundColor = new Color(0.1f, 0.1f, 0.25f, 1);
        rtCam.fieldOfView = 45;
        rtCam.depth = -1;
        rtCam.targetTexture = rt;
        var cube = MeshObject("Cube", Cube(), VertexColorMaterial(), RtLayer);
        cube.AddComponent<DemoSpinner>();

        // 3D camera over the terrain.
        var cam3 = new SceneObject("3DCamera").AddComponent<Camera>();
        cam3.transform.position = new Vector3(0, 55, -95);
        cam3.transform.rotation = Quaternion.Euler(30, 0, 0);
        cam3.fieldOfView = 50;
        cam3.nearClipPlane = 0.3f;
        cam3.farClipPlane = 1000;
        cam3.cullingMask = 1 << 0;
        cam3.backgroundColor = new Color(0.45f, 0.65f, 0.9f, 1);
        cam3.targetTexture = sceneTarget;
        var terrain = MeshObject("Terrain", Terrain(TerrainSide, 200f), VertexColorMaterial(), 0);
        terrain.AddComponent<MeshCollider>().sharedMesh = terrain.GetComponent<MeshFilter>()!.sharedMesh;
        cam3.sceneObject.AddComponent<DemoInteraction>();

        var screenMat = new Material(BuiltinShaders.unlit) { name = "cube screen", mainTexture = rt };
        var screen = MeshObject("CubeScreen", Quad(1, 1, Color.white), screenMat, 0);
        screen.transform.position = new Vector3(5, 38, -50);
        screen.transform.rotation = Quaternion.Euler(30, 0, 0);
        screen.transform.localScale = new Vector3(13, 13, 1);

        // 2D camera: sprites by sorting layer, the stencil pattern, the broken-shader quad.
        var cam2 = new SceneObject("2DCamera").AddComponent<Camera>();
        cam2.orthographic = true;
        cam2.orthographicSize = 5;
        cam2.transform.position = new Vector3(0, 0, -10);
        cam2.clearFlags = CameraClear.Depth;
        cam2.cullingMask = 1 << OverlayLayer;
        cam2.depth = 1;
        cam2.targetTexture = sceneTarget;
        var transition = cam2.sceneObject.AddComponent<TransitionBlit>();
        transition.source = sceneTarget;

        var disc = Sprite.Create(Disc(64), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 32);
        // Later in the list but lower sorting layers: the sort, not creation order, decides what is on top.
        SpriteAt("Front sprite", disc, new Vector3(-1.4f, -2.2f, 0), new Color(0.9f, 0.15f, 0.15f, 1), "Front", 0);
        SpriteAt("Default sprite", disc, new Vector3(-0.7f, -2.6f, -1), new Color(0.15f, 0.8f, 0.2f, 1), "Default", 0);
        SpriteAt("Back sprite", disc, new Vector3(-0.0f, -3.0f, -2), new Color(0.2f, 0.3f, 0.95f, 1), "Back", 9);

        // Two-level stencil: the outer square writes 1, the inner square raises it to 2, then a yellow quad
        // shows where the stencil is 1 and a magenta-free purple quad where it is 2.
        var outer = new StencilState(true, 1, CompareFunction.Always, Engine.Rendering.StencilOp.Replace);
        var inner = new StencilState(true, 1, CompareFunction.Equal, Engine.Rendering.StencilOp.IncrementSaturate);
        Flat("Stencil outer", new Vector3(1.6f, -2.6f, 0), 2.2f, Color.white, outer, ColorWriteMask.None, 10);
        Flat("Stencil inner", new Vector3(1.6f, -2.6f, 0), 1.1f, Color.white, inner, ColorWriteMask.None, 11);
        Flat("Stencil level 1", new Vector3(1.6f, -2.6f, 0), 3f, new Color(1f, 0.85f, 0.1f, 1),
            new StencilState(true, 1, CompareFunction.Equal), ColorWriteMask.All, 12);
        Flat("Stencil level 2", new Vector3(1.6f, -2.6f, 0), 3f, new Color(0.35f, 0.1f, 0.55f, 1),
            new StencilState(true, 2, CompareFunction.Equal), ColorWriteMask.All, 13);

        // A material whose shader does not compile draws with the error shader (magenta) after one log line.
        var broken = new Shader("Demo/Broken", 3000, null, null,
            [new SubShader(0, [new ShaderPass("void main() { gl_Position = undefined_value; }", "out vec4 c; void main() { c = vec4(1); }")])]);
        var brokenObj = MeshObject("Broken shader", Quad(1, 1, Color.white), new Material(broken) { name = "broken" }, OverlayLayer);
        brokenObj.transform.position = new Vector3(2.1f, 3.9f, 0);
        brokenObj.transform.localScale = new Vector3(0.6f, 0.6f, 1);
    }

    private static SceneObject MeshObject(string name, Mesh mesh, Material material, int layer)
    {
        var o = new SceneObject(name) { layer = layer };
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = material;
        return o;
    }

    private static Material VertexColorMaterial() => new(BuiltinShaders.Get(BuiltinShaders.UnlitVertexColorName)!) { name = "vertex colour" };

    private static void SpriteAt(string name, Sprite sprite, Vector3 at, Color color, string sortingLayer, int order)
    {
        var o = new SceneObject(name) { layer = OverlayLayer };
        o.transform.position = at;
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.color = color;
        r.sortingLayerName = sortingLayer;
        r.sortingOrder = order;
    }

    private static void Flat(string name, Vector3 at, float size, Color color, StencilState stencil, ColorWriteMask mask, int order)
    {
        var m = new Material(BuiltinShaders.unlit) { name = name, color = color, renderQueue = 3000 };
        m.stencilOverride = stencil;
        m.colorMaskOverride = mask;
        var o = MeshObject(name, Quad(1, 1, Color.white), m, OverlayLayer);
        o.transform.position = at;
        o.transform.localScale = new Vector3(size, size, 1);
        var r = o.GetComponent<MeshRenderer>()!;
        r.sortingLayerName = "Front";
        r.sortingOrder = order;
    }

    /// <summary>A side × side grid of rolling hills, coloured by height (water, grass, rock, snow).</summary>
    public static Mesh Terrain(int side, float size)
    {
        var n = side * side;
        var pos = new Vector3[n];
        var col = new Color[n];
        for (var z = 0; z < side; z++)
            for (var x = 0; x < side; x++)
            {
                float fx = x / (float)(side - 1), fz = z / (float)(side - 1);
                var y = 6f * MathF.Sin(fx * 9f) * MathF.Cos(fz * 7f) + 4f * MathF.Sin((fx + fz) * 17f) + 3f * MathF.Cos(fz * 23f - fx * 5f);
                var i = z * side + x;
                pos[i] = new Vector3((fx - 0.5f) * size, y, (fz - 0.5f) * size);
                var t = Math.Clamp((y + 10f) / 20f, 0f, 1f);
                col[i] = t < 0.3f ? new Color(0.1f, 0.3f + t, 0.7f, 1)
                    : t < 0.65f ? new Color(0.2f, 0.45f + 0.4f * (t - 0.3f), 0.15f, 1)
                    : t < 0.85f ? new Color(0.45f, 0.38f, 0.3f, 1)
                    : new Color(0.95f, 0.95f, 0.97f, 1);
            }
        var tris = new int[(side - 1) * (side - 1) * 6];
        var k = 0;
        for (var z = 0; z < side - 1; z++)
            for (var x = 0; x < side - 1; x++)
            {
                var i = z * side + x;
                tris[k++] = i; tris[k++] = i + side; tris[k++] = i + side + 1;
                tris[k++] = i + side + 1; tris[k++] = i + 1; tris[k++] = i;
            }
        var m = new Mesh { name = "terrain" };
        m.SetVertices(pos, 0, n);
        m.SetColors(col, 0, n);
        m.SetTriangles(tris, 0, tris.Length, 0);
        return m;
    }

    private static Mesh Quad(float w, float h, Color c)
    {
        var m = new Mesh { name = "quad" };
        m.SetVertices(new Vector3[] { new(-w / 2, -h / 2, 0), new(-w / 2, h / 2, 0), new(w / 2, h / 2, 0), new(w / 2, -h / 2, 0) }, 0, 4);
        m.SetUVs(0, new Vector2[] { new(0, 0), new(0, 1), new(1, 1), new(1, 0) }, 0, 4);
        m.SetColors(new[] { c, c, c, c }, 0, 4);
        m.SetTriangles(new[] { 0, 1, 2, 2, 3, 0 }, 0, 6, 0);
        return m;
    }

    /// <summary>A small pyramid for the click markers.</summary>
    public static Mesh Marker()
    {
        var m = new Mesh { name = "marker" };
        m.SetVertices(new Vector3[] { new(0, -0.5f, 0), new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f) }, 0, 5);
        m.SetTriangles(new List<int> { 0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 1, 1, 4, 3, 3, 2, 1 }, 0);
        return m;
    }

    private static Mesh Cube()
    {
        var faces = new (Vector3 n, Vector3 u, Vector3 v, Color c)[]
        {
            (new(0, 0, -1), new(1, 0, 0), new(0, 1, 0), new Color(1f, 0.3f, 0.2f, 1)),
            (new(0, 0, 1), new(-1, 0, 0), new(0, 1, 0), new Color(0.2f, 0.9f, 0.3f, 1)),
            (new(1, 0, 0), new(0, 0, 1), new(0, 1, 0), new Color(0.2f, 0.4f, 1f, 1)),
            (new(-1, 0, 0), new(0, 0, -1), new(0, 1, 0), new Color(1f, 0.9f, 0.2f, 1)),
            (new(0, 1, 0), new(1, 0, 0), new(0, 0, 1), new Color(0.9f, 0.3f, 0.9f, 1)),
            (new(0, -1, 0), new(1, 0, 0), new(0, 0, -1), new Color(0.2f, 0.9f, 0.9f, 1)),
        };
        var pos = new List<Vector3>();
        var col = new List<Color>();
        var tri = new List<int>();
        foreach (var (n, u, v, c) in faces)
        {
            var b = pos.Count;
            pos.AddRange([n - u - v, n - u + v, n + u + v, n + u - v]);
            col.AddRange([c, c, c, c]);
            tri.AddRange([b, b + 1, b + 2, b + 2, b + 3, b]);
        }
        var m = new Mesh { name = "cube" };
        m.SetVertices(pos);
        m.SetColors(col);
        m.SetTriangles(tri, 0);
        return m;
    }

    /// <summary>A white disc with a soft edge, for the sprites.</summary>
    private static Texture2D Disc(int size)
    {
        var t = new Texture2D(size, size) { name = "disc" };
        var px = new Color32[size * size];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                var a = Math.Clamp(r - d, 0f, 1f);
                px[y * size + x] = new Color32(255, 255, 255, (byte)(a * 255));
            }
        t.SetPixels32(px);
        t.Apply();
        return t;
    }
}
