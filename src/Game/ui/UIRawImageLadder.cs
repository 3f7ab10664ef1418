using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// A raw image drawn as a trapezoid: the top and bottom edges scaled in width and in distance from the centre,
/// in the image colour at the bottom and fading to transparent at the top. Without a texture nothing is drawn.
/// </summary>
public sealed class UIRawImageLadder : RawImage
{
    [Serialized] private Vector2 _ladderTop = Vector2.one;
    [Serialized] private Vector2 _ladderBottom = Vector2.one;

    /// <summary>The top edge: x scales its width, y its distance from the centre.</summary>
    public Vector2 ladderTop { get => _ladderTop; set { if (_ladderTop == value) return; _ladderTop = value; SetVerticesDirty(); } }

    /// <summary>The bottom edge: x scales its width, y its distance from the centre.</summary>
    public Vector2 ladderBottom { get => _ladderBottom; set { if (_ladderBottom == value) return; _ladderBottom = value; SetVerticesDirty(); } }

    protected override void OnPopulateMesh(VertexBuilder vb)
    {
        vb.Clear();
        var tex = texture;
        if (tex == null || !EngineObject.IsAlive(tex)) return;
        var r = GetPixelAdjustedRect();
        // The uv rectangle scaled by texture size × texel size, which is 1 for every texture kind here.
        var uv = uvRect;
        float xMin = uv.xMin, xMax = uv.xMax, yMin = uv.yMin, yMax = uv.yMax, uvW = uv.width;
        var cx = r.center.x;
        var cy = r.center.y;
        var hT = r.width * _ladderTop.x / 2f;
        var hB = r.width * _ladderBottom.x / 2f;
        var yT = cy + r.height * _ladderTop.y / 2f;
        var yB = cy - r.height * _ladderBottom.y / 2f;
        // A bottom edge of no width has no share of the texture to hand the top.
        var a = hB != 0f ? hT / (2f * hB) * uvW : 0f;
        if (!float.IsFinite(a)) a = 0f;
        Color32 bottom = color;
        var top = bottom;
        top.a = 0;
        vb.AddVert(new Vector3(cx - hT, yT, 0f), top, new Vector4(xMin, yMax, 0, 0));
        vb.AddVert(new Vector3(cx - hB, yB, 0f), bottom, new Vector4(xMin, yMin, 0, 0));
        vb.AddVert(new Vector3(cx + hB, yB, 0f), bottom, new Vector4(xMax, yMin, 0, 0));
        vb.AddVert(new Vector3(cx + hT, yT, 0f), top, new Vector4(xMax, yMax, 0, 0));
        vb.AddVert(new Vector3(cx, yT, 0f), top, new Vector4(xMin + uvW / 2f, yMax, 0, 0));
        vb.AddVert(new Vector3(cx - hB + hT, yB, 0f), bottom, new Vector4(xMin + a, yMin, 0, 0));
        vb.AddVert(new Vector3(cx + hB - hT, yB, 0f), bottom, new Vector4(xMax - a, yMin, 0, 0));
        vb.AddTriangle(0, 1, 5);
        vb.AddTriangle(0, 5, 4);
        vb.AddTriangle(4, 5, 6);
        vb.AddTriangle(4, 6, 3);
        vb.AddTriangle(3, 6, 2);
    }
}
