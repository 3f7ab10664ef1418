namespace Engine.UI;

/// <summary>A component that changes its graphic's vertices after the graphic populated them.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexBuilder vb);
}
