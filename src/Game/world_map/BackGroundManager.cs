/*
 * Builds a row of quads under a given parent and keeps it 110 units in front of the 3D camera.
 * _Init_BackGround makes the mesh and material, _Update_BackGround places the strip and tints it,
 * and _Release_BackGround tears both down. SetBackGroundData just stores a colour; it reaches the
 * material at the next update whose land type differs from currentLandType, so the colour has to
 * be set before that update.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.ResNS;
using GameEngine.Utils;

namespace GameEngine.SceneNS;

/// <summary>The low horizon strip behind the world map, tinted with the layout's fog colour and kept ahead of the camera.</summary>
public sealed class BackGroundManager
{
    public const string NODE_NAME = "BackGround";
    public const string SHADER_NAME = "TolvShader/BackGround";

    private static BackGroundManager? s_Instance;

    private Camera? _camera;
    private SceneObject? _backGround;
    private Material? _material;
    private Color _fogColor;
    private Vector3[]? _vertices;
    private Vector2[]? _uvs;
    private int[]? _triangles;
    public int currentLandType = -1;

    public static BackGroundManager instance => s_Instance ??= new BackGroundManager();

    public static bool ExistsInstance => s_Instance != null;

    public static void InstanceDestroy()
    {
        s_Instance?._Destroy();
        s_Instance = null;
    }

    internal SceneObject? Strip => _backGround;

    internal Vector3[]? Vertices => _vertices;

    public bool Active
    {
        get => EngineObject.IsAlive(_backGround) && _backGround!.activeSelf;
        set
        {
            if (EngineObject.IsAlive(_backGround)) _backGround!.SetActive(value);
        }
    }

    public void _Init_BackGround(SceneObject parent)
    {
        _camera = CameraUtils.GetCamera(GameCameraType.Camera_3D);
        // A live strip is kept and just the camera is looked up again. If the strip died with its
        // parent, its material is still held here, so it is destroyed before a new one is made.
        if (EngineObject.IsAlive(_backGround)) return;
        if (_material != null) EngineObject.DestroyNow(_material);
        _backGround = new SceneObject(NODE_NAME);
        _backGround.transform.SetParent(parent.transform, false);
        var landscape = CurveWorldHelper.IsLandscape;
        // Quads are 10 units wide, so landscape covers x from -100 to 100 and the other layout -40
        // to 40, both centred on the strip's own origin.
        var quads = landscape ? 20 : 8;
        var origin = landscape ? -100f : -40f;
        var bottom = landscape ? -3f : -2f;
        var top = landscape ? 5f : 6f;
        _vertices = new Vector3[quads * 4];
        _uvs = new Vector2[quads * 4];
        _triangles = new int[quads * 6];
        for (var i = 0; i < quads; i++) _CreateOneGrid(i, origin + 10f * i, -15f, Math.Max(4f, 1f), bottom, top);
        var mesh = new Mesh();
        mesh.SetVertices(_vertices, 0, _vertices.Length);
        mesh.SetUVs(0, _uvs, 0, _uvs.Length);
        mesh.SetTriangles(_triangles, 0, _triangles.Length);
        mesh.RecalculateNormals();
        _backGround.AddComponent<MeshFilter>().sharedMesh = mesh;
        var shader = ShaderMgr.Instance.FindShader(SHADER_NAME);
        _material = shader != null ? new Material(shader) : null;
        _backGround.AddComponent<MeshRenderer>().sharedMaterial = _material;
        // With -1 here, the next update with a real land type counts as a change and colours the
        // new material.
        currentLandType = -1;
    }

    private void _CreateOneGrid(int i, float x0, float z0, float depth, float bottom, float top)
    {
        // A quad owns four vertices (top right, top left, bottom right, bottom left) and six
        // indices: quad 2 fills vertices 8 to 11 and indices 12 to 17. The two triangles share the
        // diagonal from v to v + 3, and the top edge lies deeper than the bottom by the given
        // depth.
        var v = 4 * i;
        _vertices![v] = new Vector3(x0 + 10, top, z0 + depth);
        _vertices[v + 1] = new Vector3(x0, top, z0 + depth);
        _vertices[v + 2] = new Vector3(x0 + 10, bottom, z0);
        _vertices[v + 3] = new Vector3(x0, bottom, z0);
        _uvs![v] = new Vector2(1, 1);
        _uvs[v + 1] = new Vector2(0, 1);
        _uvs[v + 2] = new Vector2(1, 0);
        _uvs[v + 3] = new Vector2(0, 0);
        var t = 6 * i;
        _triangles![t] = v;
        _triangles[t + 1] = v + 3;
        _triangles[t + 2] = v + 1;
        _triangles[t + 3] = v;
        _triangles[t + 4] = v + 2;
        _triangles[t + 5] = v + 3;
    }

    public void _Update_BackGround(int landType)
    {
        if (!EngineObject.IsAlive(_backGround)) return;
        if (EngineObject.IsAlive(_camera))
        {
            var ct = _camera!.transform;
            var yaw = ct.localEulerAngles.y;
            // The camera's yaw turns the forward vector, and its x and z give the place 110 units
            // ahead. Height stays at 3 and pitch is left out, so the strip stays upright when the
            // camera tilts.
            var fwd = Quaternion.AngleAxis(yaw, Vector3.up) * CurveWorldHelper.instance.cameraForward;
            var cp = ct.position;
            _backGround!.transform.position = new Vector3(cp.x + 110f * fwd.x, 3f, cp.z + 110f * fwd.z);
            _backGround.transform.localEulerAngles = new Vector3(0, yaw, 0);
        }
        if (landType == currentLandType) return;
        if (_material != null) _material.color = _fogColor;
        currentLandType = landType;
    }

    public void SetBackGroundData(Color color) => _fogColor = color;

    public void _Release_BackGround()
    {
        _camera = null;
        // The material was created in code, so destroying the object that uses it would not free
        // it.
        if (_material != null) EngineObject.DestroyNow(_material);
        _material = null;
        if (EngineObject.IsAlive(_backGround)) EngineObject.DestroyNow(_backGround);
        _backGround = null;
        _vertices = null;
        _uvs = null;
        _triangles = null;
        currentLandType = -1;
    }

    public void _Destroy() => _Release_BackGround();
}
