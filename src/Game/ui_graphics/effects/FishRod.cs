/*
 * Replaces a four-vertex quad with a stack of small_num quads that lean over more and more towards
 * the tip. ModifyMesh first shares the total turn out over the segments in strain_deg_ary, then
 * walks up both side edges at once. UIVertexDelta holds one segment's unturned step along an edge,
 * and execUIVectexDelta adds that step, rotated by the turn summed so far, to the vertex below.
 */
using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// Bends an upright rod image towards its tip: the quad is cut into equal segments along its height, each turned
/// a little further than the one below, to a total of weight / strain degrees at the tip.
/// </summary>
public sealed class FishRod : MeshEffect
{
    public int small_num = 20;
    public float strain_force_factor = 200f;
    public float weight_force = 10f;
    public Vector2 fish_point = new(0.5f, 0.5f);
    public float fish_radius = 1f;
    public float fish_deg = 1f;
    public Color fish_color = new(0, 1, 0, 1);
    public Vector2 rotate_point = new(0.5f, 0.5f);
    public float rotate_radius = 1f;
    public float rotate_deg = 1f;
    public Color rotate_color = new(1, 0, 0, 1);
    /// <summary>
    /// Shared by all rods and refilled on each ModifyMesh call. It only grows, so just the first
    /// small_num entries belong to the current rod.
    /// </summary>
    private static float[] strain_deg_ary = new float[20];

    /// <summary>One segment's step along an edge: position and uv offsets and colour channels on the 0..255 scale.</summary>
    public readonly struct UIVertexDelta
    {
        public readonly Vector3 position;
        public readonly float color_r, color_g, color_b, color_a;
        public readonly Vector4 uv0;

        public UIVertexDelta(Vector3 position, float color_r, float color_g, float color_b, float color_a, Vector4 uv0)
        {
            this.position = position;
            this.color_r = color_r;
            this.color_g = color_g;
            this.color_b = color_b;
            this.color_a = color_a;
            this.uv0 = uv0;
        }

        private static float Channel(byte from, byte to, float ratio) => Math.Clamp((to - from) * ratio, 0f, 255f);

        public static UIVertexDelta calcUIVertexDelta(UIVertex from, UIVertex to, float times_ratio) => new(
            (to.position - from.position) * times_ratio,
            Channel(from.color.r, to.color.r, times_ratio), Channel(from.color.g, to.color.g, times_ratio),
            Channel(from.color.b, to.color.b, times_ratio), Channel(from.color.a, to.color.a, times_ratio),
            (to.uv0 - from.uv0) * times_ratio);

        /// <summary>
        /// The clamp keeps the sum within a byte, so 250 + 10 gives 255; the cast drops the
        /// fraction.
        /// </summary>
        private static byte Add(byte b, float d) => (byte)Math.Clamp(b + d, 0f, 255f);

        /// <summary>
        /// Rotates the step, not the vertex, by check_deg degrees. A step of (0, 10) turned by 90
        /// becomes (-10, 0) with use_right_hand and (10, 0) without it.
        /// </summary>
        public static UIVertex execUIVectexDelta(UIVertex baseVertex, UIVertexDelta delta, float check_deg, bool use_right_hand)
        {
            var t = check_deg * 3.1415927f / 180f;
            float c = MathF.Cos(t), s = MathF.Sin(t);
            float dx = delta.position.x, dy = delta.position.y;
            var p = baseVertex.position;
            var v = new UIVertex
            {
                position = use_right_hand
                    ? new Vector3(p.x + dx * c - dy * s, p.y + dx * s + dy * c, p.z + delta.position.z)
                    : new Vector3(p.x + dx * c + dy * s, p.y + dy * c - dx * s, p.z + delta.position.z),
                color = new Color32(Add(baseVertex.color.r, delta.color_r), Add(baseVertex.color.g, delta.color_g),
                    Add(baseVertex.color.b, delta.color_b), Add(baseVertex.color.a, delta.color_a)),
                uv0 = baseVertex.uv0 + delta.uv0,
            };
            return v;
        }
    }

    public override void ModifyMesh(VertexBuilder vb)
    {
        if (!IsActive() || vb.currentVertCount != 4) return;
        var n = small_num;
        // No segment can be formed below one; the mesh stays as it is.
        if (n < 1) return;
        if (strain_deg_ary.Length < n) strain_deg_ary = new float[n];
        var a = weight_force / strain_force_factor;
        var w = 0f;
        // Sums the weights 1 - 1/j so that the shares below add up to a. For n = 3 the weights are
        // 0, 1/2 and 2/3, w is 7/6, and the entries are 4a/7, 3a/7 and 0.
        for (var j = 1; j <= n; j++) w += 1f - 1f / j;
        // One segment has nothing to share the turn over (W = 0): no turn.
        for (var k = 0; k < n; k++) strain_deg_ary[k] = w > 0f ? a * (1f - 1f / (n - k)) / w : 0f;
        // The default fish_point has y at exactly 0.5, which leaves the quad straight until the
        // point is moved higher.
        if (!(fish_point.y > 0.5f)) return;

        var verts = vb.GetUIVerticesEx();
        var quad = vb.GetIndicesEx();
        var outVerts = VertexBuilder.GetPooledList<UIVertex>();
        var outIdx = VertexBuilder.GetPooledList<int>();
        try
        {
            UIVertex v0 = verts[0], v3 = verts[3];
            // The left edge runs from vertex 0 to 1 and the right edge from 3 to 2, so both steps
            // point towards the tip.
            var dL = UIVertexDelta.calcUIVertexDelta(v0, verts[1], 1f / n);
            var dR = UIVertexDelta.calcUIVertexDelta(v3, verts[2], 1f / n);
            // An edge that is upright or leans left bends to the left, one that leans right bends
            // to the right.
            var right = dL.position.x <= 0f;
            // The array is read from its end, where the share is 0, so the lowest segment keeps
            // the quad's own direction. For n = 3 the segments stand at 0, 3a/7 and a.
            var theta = strain_deg_ary[n - 1];
            var tl = UIVertexDelta.execUIVectexDelta(v0, dL, theta, right);
            var tr = UIVertexDelta.execUIVectexDelta(v3, dR, theta, right);
            outVerts.Add(v0);
            outVerts.Add(tl);
            outVerts.Add(tr);
            outVerts.Add(v3);
            foreach (var i in quad) outIdx.Add(i);
            for (var s = 1; s < n; s++)
            {
                theta += strain_deg_ary[n - 1 - s];
                var ntl = UIVertexDelta.execUIVectexDelta(tl, dL, theta, right);
                var ntr = UIVertexDelta.execUIVectexDelta(tr, dR, theta, right);
                outVerts.Add(tl);
                outVerts.Add(ntl);
                outVerts.Add(ntr);
                outVerts.Add(tr);
                // Each segment adds its four vertices in the quad's own order, so the quad's
                // indices fit after a shift: index 2 becomes 14 for s = 3.
                foreach (var i in quad) outIdx.Add(i + 4 * s);
                tl = ntl;
                tr = ntr;
            }
            vb.Clear();
            vb.SetFullData(outVerts, outIdx);
        }
        finally
        {
            // The lists go back to the pool even after an exception, and only once SetFullData has
            // taken its data from them.
            VertexBuilder.ReleasePooledList(verts);
            VertexBuilder.ReleasePooledList(quad);
            VertexBuilder.ReleasePooledList(outVerts);
            VertexBuilder.ReleasePooledList(outIdx);
        }
    }
}
