/*
 * Init binds the world camera and makes sure it carries a CurveWorldControl, which copies its bend
 * values here when it starts and calls OnPreCull and OnPostRender around each render. SetEnable
 * switches the bend and has RefrashData push keywords and values to the shaders. ConvertToCurvePos
 * and GetCurveSkyInfo repeat the bend on the CPU for the same camera, so they depend on Init as
 * well. With no live camera, culling is left alone and positions come back unbent.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Plugins.Utils;

namespace GameEngine.SceneNS;

/// <summary>
/// The bent ground of the world map: shader keywords and globals of the bend, the camera's culling box around
/// each render, the zoom value the shaders fade with, and a CPU copy of the bend so that things placed on world
/// positions land where the ground is drawn.
/// </summary>
public sealed class CurveWorldHelper
{
    public const string KEYWORD_CURVE = "_CURVE_WORLD_ON";
    public const string KEYWORD_LANDSCAPE = "_IsLandscape";

    private static CurveWorldHelper? s_Instance;

    private Camera? _bind_cam;
    /// <summary>
    /// Last result of ComputeViewScale, also read by GetCurveSkyInfo, so the sky height follows the
    /// zoom of the latest bent render.
    /// </summary>
    private float viewScale = 1f;
    /// <summary>
    /// While true, OnPreCull doesn't write the zoom value, which would otherwise replace the fixed
    /// battle value at the next render.
    /// </summary>
    private bool battle;
    private int _id_curve_depth, _id_depth_divider, _id_cam_forward, _id_z_dist_offset, _id_fade_dist, _id_view_scale_value;

    public bool is_on;
    public float curveDepth = 0.015f;
    public float depthDivider;
    public float zDistOffset;
    public float fade_dist = 120f;
    public Vector3 cameraForward = new(0, 0, 1);
    public float uOffset = 0.3f;
    public float vOffset = 0.7f;

    public static CurveWorldHelper instance => s_Instance ??= new CurveWorldHelper();

    public static bool ExistsInstance => s_Instance != null;

    public static void InstanceDestroy() => s_Instance = null;

    /// <summary>Landscape orientation; read from the screen fitting unless a test sets it.</summary>
    internal static bool? LandscapeOverride { get; set; }

    internal static bool IsLandscape => LandscapeOverride ?? ScreenHelper.IsLandscape();

    public bool IsBattleView => battle;

    public void Init(Camera? camera)
    {
        _bind_cam = camera;
        // The camera forwards its cull and render events through its bend component.
        if (EngineObject.IsAlive(camera) && camera!.sceneObject.GetComponent<CurveWorldControl>() == null) camera.sceneObject.AddComponent<CurveWorldControl>();
        _id_curve_depth = Shader.PropertyToID("_Curve_Depth");
        _id_depth_divider = Shader.PropertyToID("_Depth_Divider");
        _id_cam_forward = Shader.PropertyToID("_Cam_Forward");
        _id_z_dist_offset = Shader.PropertyToID("_Z_Dist_Offset");
        _ = Shader.PropertyToID("_Fix_Curve_Center");
        _id_fade_dist = Shader.PropertyToID("_Fade_Dist");
        _id_view_scale_value = Shader.PropertyToID("_ViewScaleValue");
        // Bending starts switched off; nothing bends until SetEnable is called.
        is_on = false;
        Shader.DisableKeyword(KEYWORD_CURVE);
    }

    public void SetEnable(bool on_state, bool force)
    {
        // force pushes the values again although the state is unchanged, which is needed after the
        // bend values were edited.
        if (!force && on_state == is_on) return;
        is_on = on_state;
        RefrashData();
    }

    public void RefrashData()
    {
        // The orientation keyword is updated even while bending is off.
        if (IsLandscape) Shader.EnableKeyword(KEYWORD_LANDSCAPE);
        else Shader.DisableKeyword(KEYWORD_LANDSCAPE);
        if (!is_on)
        {
            Shader.DisableKeyword(KEYWORD_CURVE);
            return;
        }
        Shader.EnableKeyword(KEYWORD_CURVE);
        Shader.SetGlobalFloat("_Curve_Depth", curveDepth);
        Shader.SetGlobalFloat("_Depth_Divider", depthDivider);
        Shader.SetGlobalFloat("_Z_Dist_Offset", zDistOffset);
        Shader.SetGlobalFloat("_Fade_Dist", fade_dist);
        var f = cameraForward;
        // A forward vector of almost no length is sent as zero, since it has no direction to
        // normalise.
        Shader.SetGlobalVector("_Cam_Forward", f.magnitude > 0.00001f ? new Vector4(f.normalized.x, f.normalized.y, f.normalized.z, 0) : Vector4.zero);
    }

    /// <summary>
    /// Zoom 0.818 gives 1, 1.059 gives 0.5, and 1.3 or more gives 0. Smaller zooms go above 1, so
    /// users of the value clamp it.
    /// </summary>
    private float ComputeViewScale() => 1f - (MathF.Min(CKorvWorldMgr.instance.view_scale, 1.3f) - 0.818f) / 0.482f;

    /// <summary>
    /// Runs from -53 at viewScale 1 to 10 at viewScale 0; 0.5 gives -21.5.
    /// </summary>
    private void PushViewScaleValue() => Shader.SetGlobalFloat("_ViewScaleValue", -53f + 63f * Mathx.Clamp01(1f - viewScale));

    public void OnPreCull()
    {
        if (!is_on || !EngineObject.IsAlive(_bind_cam)) return;
        viewScale = ComputeViewScale();
        var p = CKorvWorldMgr.instance.real_viewport_params;
        var r = (p.x + 5f) / 2f;
        var d = MathF.Max(p.z, p.w);
        // Replaces the camera's own culling volume with an upright box until OnPostRender resets
        // it. For x = 35 and a larger z or w of 30 it spans -20 to 20 across and -30 to 45 in
        // height, and with fade_dist 120 it ends at depth 118.15.
        _bind_cam!.cullingMatrix = Matrix4x4.Ortho(-r, r, -d, d + 15f, 0.001f, fade_dist - 1.85f) * _bind_cam.worldToCameraMatrix;
        if (!battle) PushViewScaleValue();
    }

    public void OnPostRender()
    {
        if (!is_on || !EngineObject.IsAlive(_bind_cam)) return;
        _bind_cam!.ResetCullingMatrix();
    }

    public void SetViewScaleOnBattle()
    {
        // A toggle: one call enters the battle view and the next leaves it, so calls must come in
        // pairs. Leaving computes the zoom value at once instead of waiting for the next render.
        battle = !battle;
        if (battle)
        {
            Shader.SetGlobalFloat("_ViewScaleValue", -25f);
            return;
        }
        viewScale = ComputeViewScale();
        PushViewScaleValue();
    }

    /// <summary>Where the bent ground draws the world point <paramref name="pos_ws"/>; unchanged while bending is off.</summary>
    public Vector3 ConvertToCurvePos(Vector3 pos_ws)
    {
        if (!is_on || !EngineObject.IsAlive(_bind_cam)) return pos_ws;
        var cam = _bind_cam!.transform.position;
        return Bend(pos_ws, cam.x, cam.z, IsLandscape);
    }

    public Vector3 ConvertToCurvePos(float x, float y, float z) => ConvertToCurvePos(new Vector3(x, y, z));

    /// <summary>The bend itself, for a camera at ground (cx, cz); the world shaders use the same formula.</summary>
    public static Vector3 Bend(Vector3 p, float cx, float cz, bool landscape)
    {
        double dx = cx - p.x;
        // In portrait the bend is centred 18.5 units ahead of the camera, in landscape right at
        // it.
        double dz = landscape ? cz - p.z : cz + 18.5 - p.z;
        var d = Math.Sqrt(dx * dx + dz * dz) / 51.0;
        // The drop grows with the fourth power of distance: 1 unit at 51 away, 16 at 102.
        // Landscape lifts everything by 11.
        var drop = d * d * d * d - (landscape ? 11.0 : 0.0);
        // Fades out a lift of 1 unit with distance in z: almost the full unit near the camera,
        // half at 66 ahead, close to none far beyond.
        var sigma = 1.0 / (1.0 + Math.Exp(-((p.z - (double)cz) - 66.0) / 10.0));
        return new Vector3(p.x, (float)(p.y - drop + 1.0 - sigma), p.z);
    }

    /// <summary>
    /// Linear and not clamped: Remap(5, 0, 10, 20, 40) is 30. t1 and t2 must differ, or it divides
    /// by zero.
    /// </summary>
    public static float Remap(float x, float t1, float t2, float s1, float s2) => (x - t1) / (t2 - t1) * (s2 - s1) + s1;

    /// <summary>Placement of the sky plane in front of the bound camera for a world of the given size.</summary>
    public void GetCurveSkyInfo(float world_w, float world_h, out Vector3 sky_pos, out float sky_angle, out float sky_hangel, out Vector3 sky_scale,
        out Vector2 tex_offset, out Vector2 tex_scale, out float posZNormalize)
    {
        // These defaults are what the caller gets when no live camera is bound.
        sky_pos = Vector3.zero;
        sky_angle = sky_hangel = posZNormalize = 0;
        sky_scale = Vector3.one;
        tex_offset = Vector2.zero;
        tex_scale = Vector2.one;
        if (!EngineObject.IsAlive(_bind_cam)) return;
        var t = _bind_cam!.transform;
        var euler = t.localEulerAngles;
        sky_angle = euler.x;
        sky_hangel = euler.y;
        var q = Quaternion.AngleAxis(sky_hangel, Vector3.up);
        var r = 0.75f * fade_dist - 5f;
        var f = cameraForward.magnitude > 0.00001f ? q * cameraForward.normalized : Vector3.zero;
        var cp = t.position;
        sky_pos = new Vector3(cp.x - r * f.x, 0, cp.z - r * f.z);
        // One and a half times the height the camera sees at distance r. With fade_dist 120, r is
        // 85, and a 60 degree view gives about 147.
        var h = 3f * r * MathF.Tan(_bind_cam.fieldOfView * 0.5f * MathF.PI / 180f);
        var aspect = _bind_cam.aspect;
        sky_scale = new Vector3(h * aspect, h / 2.4f, 1f);
        posZNormalize = world_h > 0 ? Mathx.Clamp01((cp.z + 70f) / world_h) : 0f;
        // The height, from -5 to 4.5 by zoom, is set before the conversion because the bend adds
        // to y.
        sky_pos.y = -5f + 9.5f * Mathx.Clamp01(viewScale);
        sky_pos = ConvertToCurvePos(sky_pos);
        // Takes back the 11 units that Bend adds in landscape.
        if (IsLandscape) sky_pos.y -= 11f;
        var k = 1f - 0.5f * Mathx.Clamp01(posZNormalize);
        tex_scale = new Vector2(h * aspect * 0.02970949f * k, h * 0.01336927f * k);
        // Slides the texture from 0.4 to 0.6 as the sky moves across the world's width; a width of
        // 0 gives 0.4.
        tex_offset = new Vector2((world_w > 0 ? Mathx.Clamp01(sky_pos.x / world_w) : 0f) * 0.2f + 0.4f, 0f);
    }
}
