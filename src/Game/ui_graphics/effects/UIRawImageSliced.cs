/*
 * Rebuilds a raw image's quad as a grid of up to 3 x 3 cells, so that the borders do not stretch
 * with the rect. ModifyMesh starts from the four corner vertices, appends a vertex wherever a
 * border line meets an edge or another border line, then joins neighbouring grid points into two
 * triangles per cell. At copies the first corner for every new vertex, so colour and other
 * attributes come from there. The builder is rewritten only at the end, so an early return leaves
 * the mesh as it was.
 */
using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// Draws a raw image as a nine-slice: the borders keep one local unit per texture pixel while the middle stretches.
/// The corners keep the image's texture rectangle; the new vertices use the whole texture.
/// </summary>
public class UIRawImageSliced : MeshEffect
{
    public int m_RawWidth = 256;
    public int m_RawHeight = 256;
    public int m_Bottom;
    public int m_Top;
    public int m_Left;
    public int m_Right;
    private RectTransform? m_RectTransform;

    protected override void OnEnable()
    {
        base.OnEnable();
        m_RectTransform = rectTransform;
    }

    public override void ModifyMesh(VertexBuilder vb)
    {
        ArgumentNullException.ThrowIfNull(vb);
        if (!IsActive()) return;
        var rect = (m_RectTransform ??= rectTransform).rect;
        // The plain quad is kept only when the rect is smaller than the raw size in both
        // directions; one large side is enough to slice.
        if (rect.width < m_RawWidth && rect.height < m_RawHeight) return;
        if (m_Left < 1 && m_Right < 1 && m_Bottom < 1 && m_Top < 1) return;
        // The grid's corners are the image quad's four vertices.
        if (vb.currentVertCount < 4) return;
        var verts = vb.GetUIVerticesEx();
        var idx = VertexBuilder.GetPooledList<int>();
        try
        {
            var v0 = verts[0];
            // Corners run 0 bottom left, 1 top left, 2 top right, 3 bottom right, so 0 and 2 span
            // the quad.
            float xMin = v0.position.x, yMin = v0.position.y, xMax = verts[2].position.x, yMax = verts[2].position.y;
            // column and row lines: position, texture coordinate, present
            Span<float> cx = [xMin + m_Left, xMax - m_Right], cu = [(float)m_Left / m_RawWidth, (float)(m_RawWidth - m_Right) / m_RawWidth];
            // With m_RawHeight 256 and both borders 64, the rows lie 64 units inside the edges at
            // v 0.25 and 0.75.
            Span<float> ry = [yMin + m_Bottom, yMax - m_Top], rv = [(float)m_Bottom / m_RawHeight, (float)(m_RawHeight - m_Top) / m_RawHeight];
            Span<bool> cOn = [m_Left != 0, m_Right != 0], rOn = [m_Bottom != 0, m_Top != 0];
            var cols = (cOn[0] ? 1 : 0) + (cOn[1] ? 1 : 0);
            var rows = (rOn[0] ? 1 : 0) + (rOn[1] ? 1 : 0);
            // grid[c, r] over (cols + 2) x (rows + 2) points, the outer ring being the image's edges
            Span<int> grid = stackalloc int[16];
            int W = cols + 2, H = rows + 2;
            // Points are stored column by column at c * H + r. With only m_Left set, W is 3 and H
            // is 2: the corners take slots 0, 1, 5 and 4, and the left line fills 2 and 3.
            grid[0] = 0; grid[(H - 1)] = 1; grid[(W - 1) * H + H - 1] = 2; grid[(W - 1) * H] = 3;
            var ci = 0;
            for (var c = 0; c < 2; c++)
            {
                if (!cOn[c]) continue;
                ci++;
                // The count is read before Add, so it is the index the new vertex gets.
                grid[ci * H] = verts.Count; verts.Add(At(v0, cx[c], yMin, cu[c], 0f));
                grid[ci * H + H - 1] = verts.Count; verts.Add(At(v0, cx[c], yMax, cu[c], 1f));
            }
            var ri = 0;
            for (var r = 0; r < 2; r++)
            {
                if (!rOn[r]) continue;
                ri++;
                grid[ri] = verts.Count; verts.Add(At(v0, xMin, ry[r], 0f, rv[r]));
                grid[(W - 1) * H + ri] = verts.Count; verts.Add(At(v0, xMax, ry[r], 1f, rv[r]));
            }
            ci = 0;
            for (var c = 0; c < 2; c++)
            {
                if (!cOn[c]) continue;
                ci++;
                ri = 0;
                for (var r = 0; r < 2; r++)
                {
                    if (!rOn[r]) continue;
                    ri++;
                    grid[ci * H + ri] = verts.Count; verts.Add(At(v0, cx[c], ry[r], cu[c], rv[r]));
                }
            }
            for (var c = 0; c < W - 1; c++)
                for (var r = 0; r < H - 1; r++)
                {
                    int lb = grid[c * H + r], lt = grid[c * H + r + 1], rt = grid[(c + 1) * H + r + 1], rb = grid[(c + 1) * H + r];
                    // Both triangles wind the same way. Four borders give 16 points, nine cells
                    // and 54 indices.
                    idx.Add(lb); idx.Add(lt); idx.Add(rt);
                    idx.Add(rt); idx.Add(rb); idx.Add(lb);
                }
            vb.Clear();
            vb.SetFullData(verts, idx);
        }
        finally
        {
            // Both lists are pooled, so they go back even when the rebuild throws.
            VertexBuilder.ReleasePooledList(verts);
            VertexBuilder.ReleasePooledList(idx);
        }
    }

    private static UIVertex At(UIVertex v0, float x, float y, float u, float v)
    {
        v0.position.x = x;
        v0.position.y = y;
        v0.uv0.x = u;
        v0.uv0.y = v;
        return v0;
    }
}
