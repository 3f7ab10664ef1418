using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Base of the toolkit's components. Adding one to an object with a plain transform gives the object a
/// <see cref="RectTransform"/> in its place.
/// </summary>
public abstract class UIComponent : Behaviour
{
    protected UIComponent()
    {
        if (sceneObject.transform is not RectTransform) sceneObject.AddComponent(typeof(RectTransform));
    }

    /// <summary>The object's rect transform (given to the object when the first UI component arrives).</summary>
    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>True when enabled on an active object.</summary>
    public virtual bool IsActive() => isActiveAndEnabled;

    /// <summary>The computed size of the object's rect changed.</summary>
    protected virtual void OnRectTransformDimensionsChange() { }

    /// <summary>The nearest canvas above may have changed.</summary>
    protected virtual void OnCanvasHierarchyChanged() { }

    /// <summary>A canvas group above changed its alpha, interactable or raycast flags.</summary>
    protected virtual void OnCanvasGroupChanged() { }

    /// <summary>An animation wrote properties of this component.</summary>
    protected virtual void OnDidApplyAnimationProperties() { }

    protected override void OnTransformParentChanged() => OnCanvasHierarchyChanged();

    internal void RaiseDimensionsChanged() => OnRectTransformDimensionsChange();

    internal void RaiseCanvasHierarchyChanged() => OnCanvasHierarchyChanged();

    internal void RaiseCanvasGroupChanged() => OnCanvasGroupChanged();

    internal void RaiseDidApplyAnimationProperties() => OnDidApplyAnimationProperties();
}
