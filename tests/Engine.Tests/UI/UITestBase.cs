using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tests.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless engine with a 720 × 1280 surface and helpers to build UI trees.</summary>
public abstract class UITestBase : EngineTestBase
{
    protected UITestBase()
    {
        Screen.Reset(720, 1280);
    }

    /// <summary>An overlay canvas with a raycaster (scale 1, canvas units = pixels, origin at the surface centre).</summary>
    protected static Canvas OverlayCanvas(string name = "Canvas")
    {
        var o = new SceneObject(name, typeof(RectTransform));
        var c = o.AddComponent<Canvas>();
        o.AddComponent<UIRaycaster>();
        return c;
    }

    protected static RectTransform Child(Transform parent, string name, Vector2 size, Vector2? pos = null)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)o.transform;
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = pos ?? Vector2.zero;
        return rt;
    }

    protected static T Add<T>(RectTransform rt) where T : Component => rt.sceneObject.AddComponent<T>();

    protected static Vector3[] Verts(Graphic g) => g.canvasItem.mesh.vertices;
}
