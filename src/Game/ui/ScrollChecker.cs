using Engine.Core;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// One handle over whichever scroll view a scene object carries: the toolkit's scroll view, the game's
/// <see cref="UScrollRect"/>, or the recycling list <see cref="VelkRect"/>, in that order of preference.
/// </summary>
public sealed class ScrollChecker
{
    public SceneObject? curGo;
    public ScrollView? scrollRect;
    public UScrollRect? uScrollRect;
    public VelkRect? velkRect;

    /// <summary>A checker over the object's scroll view, or null when it carries none of the three kinds.</summary>
    public static ScrollChecker? Create(SceneObject? go)
    {
        if (go == null || !go.IsAlive()) return null;
        var c = new ScrollChecker { curGo = go };
        c.scrollRect = go.GetComponent<ScrollView>();
        if (c.scrollRect == null) c.uScrollRect = go.GetComponent<UScrollRect>();
        if (c.scrollRect == null && c.uScrollRect == null) c.velkRect = go.GetComponent<VelkRect>();
        return c.scrollRect == null && c.uScrollRect == null && c.velkRect == null ? null : c;
    }

    public SceneObject? gameObject => curGo;

    // The setters write the toolkit view or the recycling list; a wrapped UScrollRect is only read.
    public bool horizontal
    {
        get => scrollRect != null ? scrollRect.horizontal : uScrollRect != null ? uScrollRect.horizontal : velkRect != null && velkRect.horizontal;
        set
        {
            if (scrollRect != null) scrollRect.horizontal = value;
            else if (velkRect != null) velkRect.horizontal = value;
        }
    }

    public bool vertical
    {
        get => scrollRect != null ? scrollRect.vertical : uScrollRect != null ? uScrollRect.vertical : velkRect != null && velkRect.vertical;
        set
        {
            if (scrollRect != null) scrollRect.vertical = value;
            else if (velkRect != null) velkRect.vertical = value;
        }
    }

    /// <summary>The toolkit view's or the UScrollRect's viewport; the recycling list has none.</summary>
    public RectTransform? viewport
    {
        get => scrollRect != null ? scrollRect.viewport : uScrollRect?.viewport;
        set
        {
            if (scrollRect != null) scrollRect.viewport = value;
        }
    }

    public RectTransform? content
    {
        get => scrollRect != null ? scrollRect.content : uScrollRect != null ? uScrollRect.content : velkRect?.content;
        set
        {
            if (scrollRect != null) scrollRect.content = value;
            else if (velkRect != null) velkRect.content = value;
        }
    }

    public bool hasViewport() => scrollRect != null || uScrollRect != null;
}
