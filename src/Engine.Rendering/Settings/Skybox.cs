using Engine.Core;

namespace Engine.Rendering;

/// <summary>A material slot kept for content; skyboxes are not drawn (cameras clear to a solid colour).</summary>
public sealed class Skybox : Behaviour
{
    public Material? material { get; set; }
}
