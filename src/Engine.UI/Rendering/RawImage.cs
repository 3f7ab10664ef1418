/*
 * Draws one quad tinted by the graphic's colour, with the uv rect written into its vertices and
 * mainTexture supplying the texture, or white when none is alive.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A texture drawn over the rect with a uv rect (x, y, w, h; v up).</summary>
public class RawImage : MaskedGraphic
{
    [Serialized]
    private Texture? _texture;
    [Serialized]
    private Rect _uvRect = new(0f, 0f, 1f, 1f);

    public Texture? texture { get => _texture; set { if (ReferenceEquals(_texture, value)) return; _texture = value; SetVerticesDirty(); SetMaterialDirty(); } }

    public Rect uvRect { get => _uvRect; set { if (_uvRect == value) return; _uvRect = value; SetVerticesDirty(); } }

    public override Texture mainTexture => _texture != null && Engine.Core.EngineObject.IsAlive(_texture) ? _texture : Texture2D.white;

    public void SetNativeSize()
    {
        var t = mainTexture;
        var rt = rectTransform;
        // Equal anchors make sizeDelta the size itself, not a difference from the anchor span.
        rt.anchorMax = rt.anchorMin;
        // A 256 by 128 texture with a uv rect 0.5 wide and 1 high gives 128 by 128.
        rt.sizeDelta = new Vector2(t.width * _uvRect.width, t.height * _uvRect.height);
    }

    protected override void OnPopulateMesh(VertexBuilder vb)
    {
        var r = GetPixelAdjustedRect();
        AddQuad(vb, r, color, new Vector4(_uvRect.xMin, _uvRect.yMin, _uvRect.xMax, _uvRect.yMax));
    }
}
