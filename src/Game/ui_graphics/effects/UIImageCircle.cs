using Engine.Mathematics;
using Engine.UI;
using Plugins.Base;

namespace GameEngine.UI;

/// <summary>
/// Replaces the image by a filled disc: a fan of segments around the pivot whose rim (half the rect's width) is
/// clamped into the image quad, mapping the image's own texture rectangle onto it.
/// </summary>
public class UIImageCircle : MeshEffect
{
    private int _segments = 36;
    private int _start_angle;
    private readonly UIVertex[] _quad = new UIVertex[4];

    public int segments
    {
        get => _segments;
        set
        {
            if (_segments == value) return;
            _segments = value;
            graphic?.SetVerticesDirty();
        }
    }

    /// <summary>Angle of the first rim point, in degrees, before the half turn of the negative radius (view data).</summary>
    internal int startAngle { get => _start_angle; set => _start_angle = value; }

    public override void ModifyMesh(VertexBuilder vb)
    {
        ArgumentNullException.ThrowIfNull(vb);
        if (!enabled) return;
        var n = vb.currentVertCount;
        var v = new UIVertex();
        Vector2 posMin = default, posMax = default;
        Vector2 uvA = default, uvB = default;
        if (n > 0) { vb.PopulateUIVertex(ref v, 0); posMin = v.position; uvA = v.uv0; }
        if (n > 2) { vb.PopulateUIVertex(ref v, 2); posMax = v.position; uvB = v.uv0; }
        vb.Clear();
        BaseLogger.Assert(n == 4, null!);
        // Without a vertex 2 there is no corner to take the disc's extent from.
        if (n < 3) return;
        var size = posMax - posMin;
        var rect = graphic != null ? graphic.GetPixelAdjustedRect() : rectTransform.rect;
        var r = -rect.width / 2f;
        if (_segments < 0) return;
        var step = 6.2831855f / _segments;
        var angle = _start_angle * 0.017453292f;
        var uvC = Uv(Vector2.zero, posMin, size, uvA, uvB);
        Color32 c = graphic != null ? graphic.color : Color.white;
        Vector2 prev = Vector2.zero, prevUV = uvC;
        for (var i = 0; i <= _segments; i++)
        {
            var p = new Vector2(
                Math.Clamp(r * MathF.Cos(angle), posMin.x, MathF.Max(posMin.x, posMax.x)),
                Math.Clamp(r * MathF.Sin(angle), posMin.y, MathF.Max(posMin.y, posMax.y)));
            var uv = Uv(p, posMin, size, uvA, uvB);
            Set(0, prev, prevUV, c);
            Set(1, p, uv, c);
            Set(2, Vector2.zero, uvC, c);
            Set(3, Vector2.zero, uvC, c);
            vb.AddUIVertexQuad(_quad);
            prev = p;
            prevUV = uv;
            angle += step;
        }
    }

    // A flat image (zero width or height) maps every point to the texture's start on that axis instead of NaN.
    private static Vector2 Uv(Vector2 p, Vector2 posMin, Vector2 size, Vector2 uvA, Vector2 uvB) => new(
        uvA.x + (size.x != 0f ? (p.x - posMin.x) / size.x : 0f) * (uvB.x - uvA.x),
        uvA.y + (size.y != 0f ? (p.y - posMin.y) / size.y : 0f) * (uvB.y - uvA.y));

    private void Set(int i, Vector2 p, Vector2 uv, Color32 c)
    {
        var x = UIVertex.simpleVert;
        x.position = new Vector3(p.x, p.y, 0f);
        x.color = c;
        x.uv0 = new Vector4(uv.x, uv.y, 0f, 0f);
        _quad[i] = x;
    }
}
