using Engine.Mathematics;

namespace Engine.Animation;

/// <summary>
/// One animated value of a clip: the object at <see cref="relativePath"/> under the player ("" for the
/// player's own object), the component type by name ("Transform", "SceneObject", "SpriteRenderer", …) and the
/// property: <c>localPosition.x</c>, <c>localScale.y</c>, <c>localEulerAngles.z</c>, <c>activeSelf</c>,
/// <c>color.a</c>, <c>material._Name</c>, <c>anchoredPosition.x</c>, <c>sizeDelta.y</c>, <c>alpha</c>, or any
/// float, bool, vector or colour member of the component.
/// </summary>
public sealed class ClipBinding
{
    public ClipBinding(string relativePath, string componentType, string property, AnimCurve curve)
    {
        this.relativePath = relativePath ?? "";
        this.componentType = componentType ?? "";
        this.property = property ?? "";
        this.curve = curve ?? new AnimCurve();
    }

    public string relativePath { get; }
    public string componentType { get; }
    public string property { get; }
    public AnimCurve curve { get; }
}
