using Engine.Core;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// Placed on or near the descendant a <see cref="LayoutElementEx"/> follows: when the descendant changes size,
/// gains or loses children or is animated, the element above is re-laid out in the late step. Several requests
/// in one frame give one rebuild.
/// </summary>
public class LayoutElementExForceDirty : UIComponent
{
    [Serialized]
    private LayoutElementEx? m_grandfatherLayout;

    /// <summary>A rebuild of the element above is due in the late step.</summary>
    public bool needDirty;

    /// <summary>The element to re-lay out; setting it requests a rebuild.</summary>
    public LayoutElementEx? grandfatherLayout
    {
        get => m_grandfatherLayout;
        set
        {
            m_grandfatherLayout = value;
            Request();
        }
    }

    protected override void OnEnable() => Request();

    protected override void OnRectTransformDimensionsChange() => Request();

    protected override void OnTransformChildrenChanged() => Request();

    protected override void OnDidApplyAnimationProperties() => Request();

    private void Request()
    {
        if (isActiveAndEnabled && Alive(m_grandfatherLayout)) needDirty = true;
    }

    protected override void LateUpdate()
    {
        if (!needDirty) return;
        needDirty = false;
        if (isActiveAndEnabled && Alive(m_grandfatherLayout)) m_grandfatherLayout!.ForceSetDirty();
    }

    private static bool Alive(LayoutElementEx? e) => e != null && !e.IsDestroyed;
}
