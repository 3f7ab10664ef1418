/*
 * Turns live particles into one camera-dependent mesh of quads. CollectDrawItems finds the
 * ParticleSystem on the same object, has Build refill the shared arrays and mesh for the builder's
 * camera, and submits the result with an identity matrix because the vertices are already in world
 * space. Build and bounds both take positions, sizes and the scaling rule from the system, so a
 * change to its simulation space or scaling must be matched in both.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object as quads built per camera in world
/// space, oldest particle first: facing the camera (Billboard), stretched along the velocity, lying in the x-z
/// plane (Horizontal) or upright and turned towards the camera about y (Vertical). Mesh mode draws billboards.
/// Vertex colours are floats, uv0 comes from the texture-sheet frame.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    /// <summary>
    /// Created and owned by this component, overwritten by each Build and destroyed in
    /// ReleaseResources, so users of builtMesh should not hold on to it.
    /// </summary>
    private readonly Mesh _mesh = new() { name = "ParticleMesh" };
    private Vector3[] _pos = [];
    private Vector2[] _uv = [];
    private Color[] _col = [];
    private int[] _tris = [];

    public ParticleRenderMode renderMode;
    public Mesh? mesh;
    /// <summary>
    /// In stretched mode the quad's length is size.y * lengthScale + speed * velocityScale: size
    /// 0.5, scale 2, speed 10 and velocityScale 0.1 give 1 + 1 = 2 units.
    /// </summary>
    public float lengthScale = 2f;
    public float velocityScale;
    public float sortingFudge;
    public float maxParticleSize = 0.5f;
    public Vector3 pivot;
    public ParticleAlignment alignment;

    public ParticleSystemRenderer() => _mesh.MarkDynamic();

    /// <summary>The quads built for the last camera that drew the system.</summary>
    public Mesh builtMesh => _mesh;

    public override bool isCullable => false;

    public override Bounds bounds
    {
        get
        {
            var ps = GetComponent<ParticleSystem>();
            // Starts as a point at the object, so the box includes the object's position even when
            // particles have moved far away.
            var b = new Bounds(transform.position, Vector3.zero);
            if (ps == null) return b;
            var m = ps.SimToWorld();
            var world = ps.main.simulationSpace == ParticleSimulationSpace.World;
            // World particles had the scale multiplied in when spawned; applying it again would
            // count it twice.
            var scale = world ? 1f : ps.sizeScale;
            foreach (var p in ps.particles)
            {
                var c = world ? p.position : m.MultiplyPoint3x4(p.position);
                var s = ps.GetCurrentSize(p);
                b.Encapsulate(new Bounds(c, Vector3.one * (Math.Max(s.x, s.y) * scale)));
            }
            return b;
        }
    }

    protected override void CollectDrawItems(DrawListBuilder builder)
    {
        var ps = GetComponent<ParticleSystem>();
        if (ps == null || ps.particleCount == 0) return;
        Build(ps, builder.camera);
        builder.AddRendererItem(_mesh, 0, GetSharedMaterial(0), Matrix4x4.identity, bounds);
    }

    /// <summary>Builds the quads as seen from <paramref name="cam"/> (world axes without a camera).</summary>
    public void Build(ParticleSystem ps, Camera? cam)
    {
        ArgumentNullException.ThrowIfNull(ps);
        var particles = ps.particles;
        var n = particles.Length;
        // The arrays go to the mesh whole, so their lengths must match the particle count exactly:
        // 4 vertices and 6 indices each. An unchanged count reuses them.
        if (_pos.Length != n * 4)
        {
            _pos = new Vector3[n * 4];
            _uv = new Vector2[n * 4];
            _col = new Color[n * 4];
            _tris = new int[n * 6];
        }
        var m = ps.SimToWorld();
        var world = ps.main.simulationSpace == ParticleSimulationSpace.World;
        var scale = world ? 1f : ps.sizeScale;
        // sizeScale is an absolute value and so loses the sign of a negative x scale; swapping u
        // further down restores the mirrored look.
        var mirrored = ps.main.scalingMode == ParticleScalingMode.Hierarchy && transform.lossyScale.x < 0f;
        Vector3 camRight = Vector3.right, camUp = Vector3.up, camPos = Vector3.zero, camFwd = Vector3.forward;
        if (cam != null)
        {
            var ct = cam.transform;
            camRight = ct.right;
            camUp = ct.up;
            camPos = ct.position;
            camFwd = ct.forward;
        }
        var sheet = ps.textureSheetAnimation;
        int tx = Math.Max(1, sheet.numTilesX), ty = Math.Max(1, sheet.numTilesY);
        for (var i = 0; i < n; i++)
        {
            var p = particles[i];
            var center = world ? p.position : m.MultiplyPoint3x4(p.position);
            var size = ps.GetCurrentSize(p) * scale;
            Vector3 right, up;
            switch (renderMode)
            {
                case ParticleRenderMode.HorizontalBillboard:
                    right = Vector3.right;
                    up = Vector3.forward;
                    break;
                case ParticleRenderMode.VerticalBillboard:
                {
                    up = Vector3.up;
                    var toCam = cam != null ? camPos - center : -camFwd;
                    toCam.y = 0f;
                    // A camera straight above or below leaves no horizontal direction, so the
                    // world x axis stands in.
                    right = toCam.sqrMagnitude > 1e-10f ? Vector3.Cross(Vector3.up, toCam).normalized : Vector3.right;
                    break;
                }
                case ParticleRenderMode.StretchedBillboard:
                {
                    var v = world ? p.velocity : m.MultiplyVector(p.velocity);
                    var speed = v.magnitude;
                    // A nearly motionless particle has no usable direction and is drawn facing the
                    // camera instead.
                    if (speed > 1e-6f)
                    {
                        var dir = v / speed;
                        var toCam = cam != null ? camPos - center : -camFwd;
                        var side = Vector3.Cross(dir, toCam);
                        // Motion straight along the view line makes the cross product vanish,
                        // hence the fallback.
                        right = side.sqrMagnitude > 1e-12f ? side.normalized : camRight;
                        up = dir * ((lengthScale + speed * velocityScale / Math.Max(1e-6f, size.y)));
                        break;
                    }
                    right = camRight;
                    up = camUp;
                    break;
                }
                default:
                    right = camRight;
                    up = camUp;
                    break;
            }
            // Stretched quads keep their alignment with the velocity, so rotation is not applied
            // to them.
            if (renderMode != ParticleRenderMode.StretchedBillboard && p.rotation != 0f)
            {
                // Negated so that positive degrees turn the quad clockwise as seen with right and
                // up: at 90 its top edge points to the right.
                var a = -p.rotation * Mathx.Deg2Rad;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                (right, up) = (right * c + up * s, up * c - right * s);
            }
            var hx = right * (size.x * 0.5f);
            var hy = up * (size.y * 0.5f);
            // Pivot x and y are fractions of the quad along its rotated or stretched axes, so 0.5
            // in y shifts it by half its drawn height.
            center += right * (pivot.x * size.x) + up * (pivot.y * size.y);
            var k = i * 4;
            // Corners run bottom left, top left, top right, bottom right; the UVs and both
            // triangles below rely on this order.
            _pos[k] = center - hx - hy;
            _pos[k + 1] = center - hx + hy;
            _pos[k + 2] = center + hx + hy;
            _pos[k + 3] = center + hx - hy;
            var frame = ps.GetCurrentFrame(p);
            float u0 = (frame % tx) / (float)tx, u1 = u0 + 1f / tx;
            // Row 0 is at the top of the sheet, and rows past the last wrap. Frame 6 on a 4 by 2
            // sheet is column 2, row 1: u 0.5 to 0.75, v 0 to 0.5.
            float v1 = 1f - (frame / tx % ty) / (float)ty, v0 = v1 - 1f / ty;
            if (mirrored) (u0, u1) = (u1, u0);
            _uv[k] = new Vector2(u0, v0);
            _uv[k + 1] = new Vector2(u0, v1);
            _uv[k + 2] = new Vector2(u1, v1);
            _uv[k + 3] = new Vector2(u1, v0);
            var col = ps.GetCurrentColor(p);
            _col[k] = _col[k + 1] = _col[k + 2] = _col[k + 3] = col;
            var t = i * 6;
            _tris[t] = k;
            _tris[t + 1] = k + 1;
            _tris[t + 2] = k + 2;
            _tris[t + 3] = k + 2;
            _tris[t + 4] = k + 3;
            _tris[t + 5] = k;
        }
        // Old contents go first, since indices from a larger build could point past a shorter
        // vertex array.
        _mesh.Clear(false);
        _mesh.SetVertices(_pos);
        _mesh.SetUVs(0, _uv);
        _mesh.SetColors(_col);
        _mesh.SetTriangles(_tris, 0);
    }

    protected override void ReleaseResources()
    {
        base.ReleaseResources();
        DestroyNow(_mesh);
    }
}
