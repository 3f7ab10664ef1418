/*
 * Carries one hit from UIRaycaster.Raycast to the input module, which reads the first in its list.
 * A default value stands for no hit: it has neither module nor object, so isValid is false.
 */
using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>One hit of a raycast.</summary>
public struct RaycastResult
{
    public SceneObject? sceneObject;
    public UIRaycaster? module;
    public float distance;
    public int depth;
    public int sortingLayer;
    public int sortingOrder;
    public Vector2 screenPosition;
    public Vector3 worldPosition;
    public int index;

    public readonly bool isValid => module != null && sceneObject != null;

    public void Clear() => this = default;

    public override readonly string ToString() => $"{sceneObject?.name} depth {depth} order {sortingOrder} distance {distance}";
}
