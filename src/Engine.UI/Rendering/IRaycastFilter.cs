using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A component on a graphic's object or an ancestor that can veto hits.</summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
