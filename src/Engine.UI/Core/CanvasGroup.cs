using Engine.Core;
namespace Engine.UI;

/// <summary>
/// Alpha, interactability and raycast blocking for a subtree. Alpha multiplies up the hierarchy until a group with
/// <see cref="ignoreParentGroups"/>; it is applied at draw, so changing it rebuilds no mesh.
/// </summary>
public sealed class CanvasGroup : UIComponent
{
    [Serialized]
    private float _alpha = 1f;
    [Serialized]
    private bool _interactable = true;
    [Serialized]
    private bool _blocksRaycasts = true;
    [Serialized]
    private bool _ignoreParentGroups;

    public float alpha { get => _alpha; set { var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; if (v == _alpha) return; _alpha = v; Changed(); } }

    public bool interactable { get => _interactable; set { if (value == _interactable) return; _interactable = value; Changed(); } }

    public bool blocksRaycasts { get => _blocksRaycasts; set { if (value == _blocksRaycasts) return; _blocksRaycasts = value; Changed(); } }

    public bool ignoreParentGroups { get => _ignoreParentGroups; set { if (value == _ignoreParentGroups) return; _ignoreParentGroups = value; Changed(); } }

    protected override void OnEnable() => Changed();

    protected override void OnDisable() => Changed();

    // Lists for the subtree walk, reused across changes; a change raised from inside a walk takes another one.
    private static readonly Stack<List<UIComponent>> s_Scratch = new();

    private void Changed()
    {
        // Inherited alpha and blocking change what every canvas below draws and hits.
        SceneChanges.TouchTree(transform);
        var below = s_Scratch.Count > 0 ? s_Scratch.Pop() : new List<UIComponent>();
        try
        {
            sceneObject.GetComponentsInChildren(true, below);
            foreach (var c in below)
                if (!ReferenceEquals(c, this)) c.RaiseCanvasGroupChanged();
        }
        finally
        {
            below.Clear();
            s_Scratch.Push(below);
        }
    }

    /// <summary>Product of the active groups' alphas from <paramref name="t"/> upward (stops after an ignoring group).</summary>
    internal static float AlphaFor(Engine.Core.Transform t)
    {
        var a = 1f;
        for (var p = t; p != null; p = p.parent)
        {
            var g = p.sceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.isActiveAndEnabled) continue;
            a *= g._alpha;
            if (g._ignoreParentGroups) break;
        }
        return a;
    }

    /// <summary>False when an active group at or above <paramref name="t"/> blocks neither raycasts nor interaction as asked.</summary>
    internal static bool Allows(Engine.Core.Transform t, bool raycasts)
    {
        for (var p = t; p != null; p = p.parent)
        {
            var g = p.sceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.isActiveAndEnabled) continue;
            if (raycasts ? !g._blocksRaycasts : !g._interactable) return false;
            if (g._ignoreParentGroups) break;
        }
        return true;
    }
}
