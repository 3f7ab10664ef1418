/*
 * Multiplies the alpha of a quad by a gradient, adding vertex pairs where the ramp starts, bends
 * or ends. ModifyMesh first scales the alpha of the four corners, then Cut copies corners to
 * positions along the axis, Break adjusts the alpha of the bend pairs, and Quad joins neighbouring
 * pairs into strips. The vertex colours are interpolated across each strip, which draws the ramp.
 * The setters only store values, so these take effect at the next mesh build.
 */
using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// Fades a raw image along its width or height: flat alpha up to a start position, a linear ramp (optionally
/// shaped by two break points) up to an end position, flat after it.
/// </summary>
public class UIRawImageAlphaGradient : MeshEffect
{
    public enum Direction { None = 0, Horizontal = 1, Vertical = 2 }

    /// <summary>Values at or below this keep the field in the setters.</summary>
    private const float Keep = -9999f;

    public Direction m_Direction = Direction.None;
    public float m_StartPosition;
    public float m_StartValue;
    public float m_EndPosition = 1f;
    public float m_EndValue = 1f;
    public bool m_MiddleLevel;
    public float m_MiddlePosition;
    public float m_MiddleValue;

    /// <summary>
    /// Numbers outside 0 to 2 become None, which turns the gradient off.
    /// </summary>
    public void SetDirection(int dir) => m_Direction = dir is 0 or 1 or 2 ? (Direction)dir : Direction.None;

    public void SetUIRawImageAlphaGradientProperty(float stp, float stv, float edp, float edv, int use_mi, float mip, float miv)
    {
        if (stp > Keep) m_StartPosition = stp;
        if (stv > Keep) m_StartValue = stv;
        if (edp > Keep) m_EndPosition = edp;
        if (edv > Keep) m_EndValue = edv;
        // Values other than 0 and 1 keep the current flag.
        if (use_mi == 0) m_MiddleLevel = false;
        else if (use_mi == 1) m_MiddleLevel = true;
        if (mip > Keep) m_MiddlePosition = mip;
        if (miv > Keep) m_MiddleValue = miv;
    }

    private static byte Scale(float a01) => (byte)MathF.Round(Math.Clamp(a01, 0f, 1f) * 255f, MidpointRounding.ToEven);

    public override void ModifyMesh(VertexBuilder vb)
    {
        ArgumentNullException.ThrowIfNull(vb);
        // Start must lie before end, or the mesh stays as it was.
        if (!IsActive() || m_Direction == Direction.None || m_StartPosition >= m_EndPosition || vb.currentVertCount != 4) return;
        var verts = vb.GetUIVerticesEx();
        var idx = vb.GetIndicesEx();
        try
        {
            var h = m_Direction == Direction.Horizontal;
            // The start side is the left edge (0, 1) or the bottom edge (0, 3); the end side is
            // the one opposite.
            int s0 = 0, s1 = h ? 1 : 3, e0 = h ? 2 : 1, e1 = h ? 3 : 2;
            // The corners must be scaled before any Cut, because the cut pairs inherit their alpha
            // and so keep the outer strips flat.
            SetAlpha(verts, s0, m_StartValue); SetAlpha(verts, s1, m_StartValue);
            SetAlpha(verts, e0, m_EndValue); SetAlpha(verts, e1, m_EndValue);

            var far = h ? 2 : 1;
            var p0 = Axis(verts[0].position, h); var p1 = Axis(verts[far].position, h);
            var t0 = Axis(verts[0].uv0, h); var t1 = Axis(verts[far].uv0, h);
            // start pair (1, 0) / (0, 3), end pair (2, 3) / (1, 2)
            int sa = h ? 1 : 0, sb = h ? 0 : 3, ea = h ? 2 : 1, eb = h ? 3 : 2;
            var pairs = 0;
            // Adds a copy of side a, b at fraction f of the axis. A negative at appends the pair;
            // otherwise it goes in before the last pair, and since Count grows after the first
            // Insert, ca still comes before cb.
            void Cut(float f, int a, int b, int at)
            {
                var ca = Copy(verts[a], f, h, p0, p1, t0, t1);
                var cb = Copy(verts[b], f, h, p0, p1, t0, t1);
                if (at < 0) { verts.Add(ca); verts.Add(cb); }
                else { verts.Insert(verts.Count - 2, ca); verts.Insert(verts.Count - 2, cb); }
                pairs++;
            }
            // The pair already carries its side's factor, so dividing by sideValue recovers the
            // image's own alpha before target is applied: 51 / 255 / 0.2 * 0.28 gives 0.28, stored
            // as 71.
            void Break(int at, float sideValue, float target)
            {
                // A side value of 0 has no ratio to scale by: the break pair is fully transparent.
                for (var i = at; i < at + 2; i++)
                {
                    var v = verts[i];
                    var c = v.color;
                    c.a = sideValue == 0f ? (byte)0 : Scale(c.a / 255f / sideValue * target);
                    v.color = c;
                    verts[i] = v;
                }
            }
            if (!m_MiddleLevel)
            {
                // A start at or below 0 or an end at or above 1 needs no cut, as the corners
                // already hold those values. With 0.2 and 0.8 on a width of 100, pairs land at 20
                // and 80.
                if (m_StartPosition > 0f) Cut(m_StartPosition, sa, sb, -1);
                if (1f - m_EndPosition > 0f) Cut(m_EndPosition, ea, eb, -1);
            }
            else
            {
                var d = m_EndValue - m_StartValue;
                // With both cuts present, a middle position from 0 to 0.5 keeps the pairs in
                // ascending order, which the strips rely on. Start 0.2, end 0.8 and middle 0.25
                // put the bends at 0.35 and 0.65.
                var m = m_MiddlePosition;
                if (m_StartPosition > 0f)
                {
                    Cut(m_StartPosition, sa, sb, -1);
                    Cut(m_StartPosition + m * (MathF.Min(m_EndPosition, 1f) - m_StartPosition), sa, sb, -1);
                    // The bend lies m_MiddleValue of the way from start to end value: 0.2 to 1
                    // with 0.1 gives 0.28 here and 0.92 at the other bend.
                    Break(verts.Count - 2, m_StartValue, m_StartValue + d * m_MiddleValue);
                }
                if (1f - m_EndPosition > 0f)
                {
                    Cut(m_EndPosition, ea, eb, -1);
                    // Inserted before the end pair to keep the list in order along the axis, which
                    // is why Break then looks four from the end.
                    Cut(m_EndPosition - m * (m_EndPosition - MathF.Max(m_StartPosition, 0f)), ea, eb, 1);
                    Break(verts.Count - 4, m_EndValue, m_EndValue - d * m_MiddleValue);
                }
            }
            // Without a cut the old indices still fit, and the alpha ramps from edge to edge; the
            // break points then have no effect.
            if (pairs > 0)
            {
                idx.Clear();
                if (h)
                {
                    // In an added pair the even index is the top vertex and the odd one the bottom
                    // (left and right when vertical). A number of pairs gives one more strip than
                    // that: two pairs make 0-1-4-5, 5-4-6-7 and 7-6-2-3.
                    Quad(idx, 0, 1, 4, 5);
                    for (var j = 1; j < pairs; j++) Quad(idx, 5 + 2 * (j - 1), 4 + 2 * (j - 1), 4 + 2 * j, 5 + 2 * j);
                    Quad(idx, 5 + 2 * (pairs - 1), 4 + 2 * (pairs - 1), 2, 3);
                }
                else
                {
                    Quad(idx, 0, 4, 5, 3);
                    for (var j = 1; j < pairs; j++) Quad(idx, 4 + 2 * (j - 1), 4 + 2 * j, 5 + 2 * j, 5 + 2 * (j - 1));
                    Quad(idx, 4 + 2 * (pairs - 1), 1, 2, 5 + 2 * (pairs - 1));
                }
            }
            vb.Clear();
            vb.SetFullData(verts, idx);
        }
        finally
        {
            VertexBuilder.ReleasePooledList(verts);
            VertexBuilder.ReleasePooledList(idx);
        }
    }

    private static void SetAlpha(List<UIVertex> verts, int i, float value)
    {
        var v = verts[i];
        var c = v.color;
        // Multiplies instead of replacing, so transparency the image already had is kept.
        c.a = Scale(c.a / 255f * value);
        v.color = c;
        verts[i] = v;
    }

    private static float Axis(Vector3 p, bool h) => h ? p.x : p.y;

    private static float Axis(Vector4 p, bool h) => h ? p.x : p.y;

    /// <summary>
    /// Moves only the coordinate on the gradient axis; colour and the other axis stay those of the
    /// corner passed in.
    /// </summary>
    private static UIVertex Copy(UIVertex v, float f, bool h, float p0, float p1, float t0, float t1)
    {
        var pos = p0 + (p1 - p0) * f;
        var uv = t0 + (t1 - t0) * f;
        if (h) { v.position.x = pos; v.uv0.x = uv; }
        else { v.position.y = pos; v.uv0.y = uv; }
        return v;
    }

    private static void Quad(List<int> idx, int lb, int lt, int rt, int rb)
    {
        idx.Add(lb); idx.Add(lt); idx.Add(rt);
        idx.Add(rt); idx.Add(rb); idx.Add(lb);
    }
}
