using Engine.Core;

namespace Engine.UI;

/// <summary>Per-text marks (inline images, faces, links, lines) recorded by the extender's conversion.</summary>
public interface ITextExtendData
{
    bool valid { get; set; }

    /// <summary>Invalidates every mark and hides the image objects; the marks stay for reuse.</summary>
    void Clear();

    /// <summary>Resets and forgets every mark.</summary>
    void Dispose();

    /// <summary>True when any image, face, link or line mark exists, valid or not.</summary>
    bool NeedExtend();

    void AddImageMark(Transform parent, int left, int right, string spriteName, string atlasName, bool maskable);

    void AddLinkMark(int left, int right, string? linkParam);

    void AddUnderlineMark(int left, int right, string? color);

    void AddDeletelineMark(int left, int right, string? color);

    void RefreshLinksAndLines(IList<UIVertex> verts, IList<CharInfo> chars, IList<LineInfo> lines, float unitsPerPixel, float roundingOffsetX, float roundingOffsetY);

    void OnPointerClick(Text comp, PointerEvent eventData, Action<string>? handler);

    void DrawLines(ITextExtender extender, Text comp, VertexBuilder vb, float unitsPerPixel, float roundingOffsetX, float roundingOffsetY);
}
