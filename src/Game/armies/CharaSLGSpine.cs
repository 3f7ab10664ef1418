/*
 * Wraps the skeletal model of one character as a component on a scene object. Setters such as
 * SetDirState, SetAniState and SetSkinState store wishes in the model's cache for use around
 * loading, while others act on the model directly; without a model they have no effect. Parameters
 * come first, then StartLoad. Teardown runs through dispose or OnDestroy, whichever comes first,
 * guarded by m_isDisposed.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.CharaSLG;

/// <summary>A skeletal character by 64-bit id: the render component plus the setters that fill its model's pre-load cache.</summary>
public sealed class CharaSLGSpine : SLGSpineRenderObj
{
    public SLGSpineLogicCtrl? m_logicCtrl;
    private ulong uni_id;

    public ulong ID
    {
        get => uni_id;
        set => uni_id = value;
    }

    public bool isDisposed => m_isDisposed;

    public void SetParams(int render_type, string? cloth_path, string? head_path, Action? callback) =>
        m_modelObj?.SetParams((RenderType)render_type, cloth_path, head_path, callback);

    public void StartLoad() => m_modelObj?.StartLoad();

    public bool IsInited() => m_modelObj is { IsInited: true };

    public void SetDirState(bool isLeft) => m_modelObj?.CacheTurnState(isLeft);

    public void SetAniState(string? ani, float speed, bool loop) => m_modelObj?.CacheAniState(ani, speed, loop);

    public void SetSkinState(int group, string? skin) => m_modelObj?.CacheSkinState((SpineGroup)group, skin);

    public void SetColorState(int group, Vector4 color)
    {
        // Groups outside 1 to 3 are ignored before the cast to ColorGroup.
        if (group is >= 1 and <= 3) m_modelObj?.CacheColor((ColorGroup)group, color);
    }

    public void SetSpineClip(RectTransform? rect) => m_modelObj?.SetClip(rect);

    public void DisableSpineClip() => m_modelObj?.DisableClip();

    public void SetSpineScale(float s) => m_modelObj?.SetSpineScale(s);

    public void SetSpineObjRot(Quaternion q) => m_modelObj?.SetRotation(q);

    public void SetSortingLayer(string? name) => m_modelObj?.SetSortingLayer(name);

    public void SetSortingOrder(int order) => m_modelObj?.SetSortingOrder(order);

    public void SetSortintOrder(int order) => SetSortingOrder(order);

    public void SetBoneFollowNode(string? bone, SceneObject? node) => m_modelObj?.SetBoneFollowNode(bone, node);

    /// <summary>The renderer's layer; an existing shadow and its direct children take it too.</summary>
    public void SetSpineLayer(string? layer)
    {
        m_modelObj?.SetRendererLayer(layer);
        var s = shadow;
        // An empty or unknown layer name leaves the shadow as it was, although the renderer has
        // already been given the name.
        if (s == null || string.IsNullOrEmpty(layer)) return;
        var index = Layers.NameToLayer(layer);
        if (index < 0) return;
        s.layer = index;
        for (var i = 0; i < s.transform.childCount; i++) s.transform.GetChild(i).sceneObject.layer = index;
    }

    /// <summary>
    /// Reads track 0; with no model, no state or nothing playing, the result is an empty name.
    /// </summary>
    public string GetCurrentAniName() => m_modelObj?.AnimationState?.GetCurrent(0)?.animation.name ?? "";

    public bool CheckCurrentAniIsComplete() => m_modelObj?.AnimationState?.GetCurrent(0)?.IsComplete ?? false;

    public SceneObject? GetEffectBindNode() => m_modelObj?.GetEffectBindNode();

    public float GetAniEventDuration(string? ani, string? evt) => m_modelObj?.GetAniEventDuration(ani, evt) ?? 0;

    public void SetSpineActive(bool flag)
    {
    }

    /// <summary>Once: the shadow, the callbacks and the model go, then the character's object (for a force, its mover).</summary>
    public override void dispose()
    {
        if (m_isDisposed) return;
        // Set before the teardown: destroying the scene object below leads to OnDestroy, which
        // must find the flag and return.
        m_isDisposed = true;
        RemoveShadow();
        base.dispose();
        m_modelObj?.Dispose();
        m_modelObj = null;
        // This takes away the object the component sits on, so an owner has to treat that object
        // as gone after dispose.
        if (EngineObject.IsAlive(sceneObject)) EngineObject.Destroy(sceneObject);
    }

    protected override void OnDestroy()
    {
        // Destroyed with a parent: the model still gives its bundles back.
        if (m_isDisposed) return;
        m_isDisposed = true;
        RemoveShadow();
        // The same teardown as dispose, minus the destruction of the scene object, which is
        // already under way.
        base.dispose();
        m_modelObj?.Dispose();
        m_modelObj = null;
    }
}
