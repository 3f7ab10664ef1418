using Engine.Rendering;

namespace Engine.UI;

/// <summary>A component that replaces its graphic's material for rendering.</summary>
public interface IMaterialModifier
{
    Material GetModifiedMaterial(Material baseMaterial);
}
