using Engine.Core;

namespace Engine.UI;

/// <summary>Queries and notifications about clipping and masking.</summary>
public static class MaskUtil
{
    /// <summary>The enabled rect clips at and above <paramref name="t"/>, nearest first.</summary>
    public static List<RectClip> GetRectClipsFor(Transform t)
    {
        var list = new List<RectClip>();
        for (var p = t; p != null; p = p.parent)
        {
            var c = p.sceneObject.GetComponent<RectClip>();
            if (c != null && c.isActiveAndEnabled) list.Add(c);
        }
        return list;
    }

    /// <summary>Number of enabled stencil masks strictly above <paramref name="t"/> up to its canvas.</summary>
    public static int GetStencilDepth(Transform t)
    {
        var n = 0;
        for (var p = t.parent; p != null; p = p.parent)
        {
            var m = p.sceneObject.GetComponent<StencilMask>();
            if (m != null && m.MaskEnabled()) n++;
            if (p.sceneObject.GetComponent<Canvas>() is { isActiveAndEnabled: true }) break;
        }
        return n;
    }

    /// <summary>Marks the graphics below <paramref name="c"/> for a material rebuild after a masking change.</summary>
    public static void NotifyStencilStateChanged(Component c)
    {
        if (c == null || c.IsDestroyed) return;
        foreach (var g in c.sceneObject.GetComponentsInChildren<Graphic>(false)) g.SetMaterialDirty();
    }
}
