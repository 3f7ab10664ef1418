using Engine.UI;

namespace GameEngine.UI;

/// <summary>An invisible graphic that only catches touches: its mesh is always empty, its rectangle is hit as any graphic's.</summary>
public sealed class EmptyRaycast : MaskedGraphic
{
    protected override void OnPopulateMesh(VertexBuilder vb) => vb.Clear();
}
