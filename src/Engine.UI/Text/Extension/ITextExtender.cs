using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// The pluggable part of the text component: converts assigned text and builds the mesh of texts with marks or
/// an automatic ellipsis. One instance is installed for every text (<see cref="Text.SetExtender"/>).
/// </summary>
public interface ITextExtender
{
    void Dispose();

    string Remove4ByteChars(string text);

    string GetExtendedText(Text? comp, string text, bool remove4ByteChars);

    void BeforeUpdateGeometry(ITextExtendData? data);

    void OnPopulateMesh(Text comp, ITextExtendData data, TextGenerator generator, VertexBuilder vb, float unitsPerPixel, Vector2 roundingOffset);

    void DrawRectangle(Text comp, VertexBuilder vb, float unitsPerPixel, float left, float top, float right, float bottom, Color color);

    ITextExtendData CreateEmptyExtendData();
}
