using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A view of the scene. Looks along its local +z with local +y up; the view matrix follows the GL convention
/// (points in front have negative view z) and the projection is the GL clip matrix. Screen points are pixels
/// of the target from the bottom-left; viewport points run from (0, 0) to (1, 1); a point's z is its distance
/// along the camera's forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> Enabled = new();
    private static Camera? _current;

    private bool _customAspect, _customView, _customProjection, _customCulling;
    private float _aspect;
    private Matrix4x4 _view, _projection, _culling;
    private RenderTexture? _target;

    public CameraClear clearFlags = CameraClear.SolidColor;
    public Color backgroundColor = new(0.19215687f, 0.3019608f, 0.4745098f, 0f);
    public int cullingMask = ~0;
    public int eventMask = ~0;
    public bool orthographic;
    public float orthographicSize = 5f;
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>Normalised viewport rect in the target.</summary>
    public Rect rect = new(0f, 0f, 1f, 1f);

    /// <summary>Render order inside the camera's group (target-texture cameras, then screen cameras).</summary>
    public float depth;

    /// <summary>Marks the main camera.</summary>
    public bool isMain;

    public bool allowHDR, allowMSAA, useOcclusionCulling;

    public Camera() => EnsureRegistered();

    public RenderTexture? targetTexture
    {
        get => _target != null && IsAlive(_target) ? _target : null;
        set => _target = value;
    }

    // ---- viewport ---------------------------------------------------------------------------------------

    private (int w, int h) TargetSize()
    {
        var t = targetTexture;
        return t != null ? (t.width, t.height) : (Screen.width, Screen.height);
    }

    /// <summary>The viewport in target pixels: <see cref="rect"/> × target size, rounded to whole pixels.</summary>
    public Rect pixelRect
    {
        get
        {
            var (w, h) = TargetSize();
            var x0 = Mathx.RoundToInt(Mathx.Clamp01(rect.xMin) * w);
            var y0 = Mathx.RoundToInt(Mathx.Clamp01(rect.yMin) * h);
            var x1 = Mathx.RoundToInt(Mathx.Clamp01(rect.xMax) * w);
            var y1 = Mathx.RoundToInt(Mathx.Clamp01(rect.yMax) * h);
            return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        set
        {
            var (w, h) = TargetSize();
            if (w <= 0 || h <= 0) return;
            rect = new Rect(value.x / w, value.y / h, value.width / w, value.height / h);
        }
    }

    public int pixelWidth => (int)pixelRect.width;

    public int pixelHeight => (int)pixelRect.height;

    /// <summary>Width over height; by default the viewport's pixel width over pixel height.</summary>
    public float aspect
    {
        get
        {
            if (_customAspect) return _aspect;
            var r = pixelRect;
            return r.height > 0 ? r.width / r.height : 1f;
        }
        set
        {
            _aspect = value;
            _customAspect = true;
        }
    }

    public void ResetAspect() => _customAspect = false;

    // ---- matrices ---------------------------------------------------------------------------------------

    /// <summary>World to view: Scale(1, 1, −1) × inverse(pose without scale).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            if (_customView) return _view;
            var t = transform;
            return Matrix4x4.Scale(new Vector3(1f, 1f, -1f)) * Matrix4x4.TRS(t.position, t.rotation, Vector3.one).inverse;
        }
        set
        {
            _view = value;
            _customView = true;
        }
    }

    public void ResetWorldToCameraMatrix() => _customView = false;

    public Matrix4x4 cameraToWorldMatrix => worldToCameraMatrix.inverse;

    /// <summary>The GL clip matrix: perspective, or Ortho(−size × aspect, size × aspect, −size, size, near, far).</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            if (_customProjection) return _projection;
            if (orthographic)
            {
                var s = orthographicSize;
                var a = aspect;
                return Matrix4x4.Ortho(-s * a, s * a, -s, s, nearClipPlane, farClipPlane);
            }
            return Matrix4x4.Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);
        }
        set
        {
            _projection = value;
            _customProjection = true;
        }
    }

    public void ResetProjectionMatrix() => _customProjection = false;

    /// <summary>Frustum used for culling; by default projection × worldToCamera.</summary>
    public Matrix4x4 cullingMatrix
    {
        get => _customCulling ? _culling : projectionMatrix * worldToCameraMatrix;
        set
        {
            _culling = value;
            _customCulling = true;
        }
    }

    public void ResetCullingMatrix() => _customCulling = false;

    // ---- projections ------------------------------------------------------------------------------------

    public Vector3 WorldToViewportPoint(Vector3 p)
    {
        var view = worldToCameraMatrix.MultiplyPoint3x4(p);
        var clip = projectionMatrix * new Vector4(view.x, view.y, view.z, 1f);
        var w = clip.w;
        if (MathF.Abs(w) < 1e-20f) w = 1e-20f;
        return new Vector3((clip.x / w + 1f) * 0.5f, (clip.y / w + 1f) * 0.5f, -view.z);
    }

    public Vector3 WorldToScreenPoint(Vector3 p) => ViewportToScreenPoint(WorldToViewportPoint(p));

    public Vector3 ViewportToScreenPoint(Vector3 v)
    {
        var r = pixelRect;
        return new Vector3(r.x + v.x * r.width, r.y + v.y * r.height, v.z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 s)
    {
        var r = pixelRect;
        return new Vector3(r.width > 0 ? (s.x - r.x) / r.width : 0f, r.height > 0 ? (s.y - r.y) / r.height : 0f, s.z);
    }

    /// <summary>The point at distance <c>v.z</c> along forward through viewport point (v.x, v.y).</summary>
    public Vector3 ViewportToWorldPoint(Vector3 v) => cameraToWorldMatrix.MultiplyPoint3x4(ViewPointAt(v.x, v.y, v.z));

    public Vector3 ScreenToWorldPoint(Vector3 s) => ViewportToWorldPoint(ScreenToViewportPoint(s));

    /// <summary>A ray from the near plane through the viewport point; orthographic rays run parallel to forward.</summary>
    public Ray ViewportPointToRay(Vector3 v)
    {
        var toWorld = cameraToWorldMatrix;
        var near = toWorld.MultiplyPoint3x4(ViewPointAt(v.x, v.y, nearClipPlane));
        var far = toWorld.MultiplyPoint3x4(ViewPointAt(v.x, v.y, farClipPlane));
        return new Ray(near, (far - near).normalized);
    }

    public Ray ScreenPointToRay(Vector3 s) => ViewportPointToRay(ScreenToViewportPoint(s));

    /// <summary>The view-space point at forward distance <paramref name="d"/> that projects to viewport (vx, vy).</summary>
    private Vector3 ViewPointAt(float vx, float vy, float d)
    {
        var inv = projectionMatrix.inverse;
        float nx = vx * 2f - 1f, ny = vy * 2f - 1f;
        var a = Unproject(inv, nx, ny, -1f);
        var b = Unproject(inv, nx, ny, 1f);
        var dz = b.z - a.z;
        var t = MathF.Abs(dz) < 1e-20f ? 0f : (-d - a.z) / dz;
        return a + (b - a) * t;
    }

    private static Vector3 Unproject(in Matrix4x4 inv, float x, float y, float z)
    {
        var v = inv * new Vector4(x, y, z, 1f);
        return MathF.Abs(v.w) < 1e-30f ? new Vector3(v.x, v.y, v.z) : new Vector3(v.x / v.w, v.y / v.w, v.z / v.w);
    }

    // ---- rendering --------------------------------------------------------------------------------------

    /// <summary>Renders this camera now (hooks, draw list, submission) and restores the active render texture.</summary>
    public void Render()
    {
        this.ThrowIfDestroyed("Render");
        RenderSystem.RenderCameraNow(this);
    }

    // ---- registry ---------------------------------------------------------------------------------------

    /// <summary>The first enabled camera on an active object with <see cref="isMain"/> set.</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            foreach (var c in Enabled)
            {
                if (!c.isMain || !c.isActiveAndEnabled) continue;
                if (best == null || c.InstanceId < best.InstanceId) best = c;
            }
            return best;
        }
    }

    /// <summary>The camera being rendered, during its rendering.</summary>
    public static Camera? current
    {
        get => _current;
        internal set => _current = value;
    }

    /// <summary>Enabled cameras on active objects, by depth then creation order.</summary>
    public static Camera[] allCameras
    {
        get
        {
            var list = new List<Camera>();
            foreach (var c in Enabled)
                if (c.isActiveAndEnabled && !c.IsPendingDestroy) list.Add(c);
            list.Sort(static (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.InstanceId.CompareTo(b.InstanceId));
            return list.ToArray();
        }
    }

    public static int allCamerasCount => allCameras.Length;

    internal static List<Camera> registered => Enabled;

    private void EnsureRegistered()
    {
        if (!Enabled.Contains(this)) Enabled.Add(this);
    }

    protected override void ReleaseResources() => Enabled.Remove(this);

    internal static void ResetStatics()
    {
        Enabled.Clear();
        _current = null;
    }
}
