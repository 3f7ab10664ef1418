/*
 * Keeps a frame unit's mesh model together with a ground shadow that may arrive late. CreateShadow
 * parents a shadow from SLGUnitModelPool at once, or requests its bundle and leaves the rest to
 * onLoadedShadow, with _shadow_loading marking the time between. The SetShadowObj methods write to
 * a live shadow or store the value, and onLoadedShadow replays stored values through those same
 * methods. RemoveShadow hands the shadow back to the pool or cancels the request.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.ResNS;

namespace GameEngine.CharaSLG;

/// <summary>The component base of a frame unit: its mesh model and its ground shadow, with shadow values cached while none is there.</summary>
public class SLGFrameRenderObj : Behaviour
{
    public const string SHADOW_NAME = "Yingzi_01";
    /// <summary>
    /// Marks that no scale or rotation is waiting. For the scale this costs nothing, as a loaded
    /// shadow starts at scale one anyway.
    /// </summary>
    private static readonly Vector3 NoValue = Vector3.one;

    protected SLGFrameModelObj? _modelObj;
    protected SceneObject? _shadow;
    protected string? _shadow_name;
    protected bool _shadow_loading;
    protected bool _isDispose;
    private float _cache_shadow_offset;
    private Vector3 _cache_shadow_rotation = NoValue;
    private Vector3 _cache_shadow_scale = NoValue;
    private float _cache_shadow_alpha = 1;
    private ResManager.LoadFinished? _onLoadedShadow;

    public SLGFrameModelObj? modelObj => _modelObj;

    /// <summary>
    /// A shadow object destroyed elsewhere reads as null here, so the methods below treat it as
    /// absent and CreateShadow can make a new one.
    /// </summary>
    public SceneObject? shadow => _shadow != null && EngineObject.IsAlive(_shadow) ? _shadow : null;

    public bool shadowLoading => _shadow_loading;

    public void SetFrame(string aniName, int frameIdx) => _modelObj?.SetFrame(aniName, frameIdx);

    public List<MeshRenderer>? GetMeshRenderers() => _modelObj?.GetMeshRenderers();

    /// <summary>Takes a pooled shadow or loads one; ignored while a shadow exists or is loading.</summary>
    public void CreateShadow()
    {
        if (!EngineObject.IsAlive(this) || _isDispose || shadow != null || _shadow_loading) return;
        _shadow_name = SHADOW_NAME;
        var pooled = SLGUnitModelPool.Instance.getShadow(_shadow_name);
        if (pooled != null)
        {
            _shadow = pooled;
            pooled.transform.SetParent(transform, false);
            pooled.transform.localPosition = new Vector3(0, -0.05f, 0);
            pooled.transform.localEulerAngles = new Vector3(20, 0, 0);
            pooled.transform.localScale = new Vector3(0.2f, 1, 0.2f);
            pooled.SetActive(true);
            return;
        }
        // Set before the request, so a callback running within LoadRes would still find the flag
        // set and could clear it.
        _shadow_loading = true;
        _onLoadedShadow = onLoadedShadow;
        ResManager.Instance.LoadRes(SLGUnitModelPool.ShadowBundle(_shadow_name), _onLoadedShadow, null, LoadPriority.Normal, false);
    }

    private void onLoadedShadow(LoadResult result)
    {
        _onLoadedShadow = null;
        var path = SLGUnitModelPool.ShadowBundle(_shadow_name ?? SHADOW_NAME);
        if (result.item == null) return;
        var asset = result.item.res;
        if (_isDispose || !EngineObject.IsAlive(this) || asset is not (Template or SceneObject))
        {
            // Not kept: the arrival's reference goes straight back.
            ResManager.Instance.ReleaseResRef(path);
            _shadow_loading = false;
            return;
        }
        // A shadow that appeared while the load was running goes back to the pool first, so the
        // unit does not end up with two.
        if (shadow != null)
        {
            SLGUnitModelPool.Instance.collectShadow(_shadow_name ?? SHADOW_NAME, _shadow);
            _shadow = null;
        }
        var go = asset is Template t ? t.Instantiate() : EngineObject.Instantiate((SceneObject)asset);
        _shadow = go;
        go.transform.SetParent(transform, false);
        go.transform.localPosition = Vector3.zero;
        go.transform.localEulerAngles = new Vector3(40, 0, 0);
        go.transform.localScale = Vector3.one;
        go.layer = sceneObject.layer;
        _shadow_loading = false;
        // _shadow is already assigned, so these calls write to the object and clear their cached
        // value instead of storing it again. An offset of 0 needs no call, because the position
        // was just set to zero.
        if (_cache_shadow_offset != 0) SetShadowObjOffset(_cache_shadow_offset);
        if (_cache_shadow_scale != NoValue) SetShadowObjScale(_cache_shadow_scale.x, _cache_shadow_scale.y, _cache_shadow_scale.z);
        if (_cache_shadow_rotation != NoValue) SetShadowObjRotation(_cache_shadow_rotation.x, _cache_shadow_rotation.y, _cache_shadow_rotation.z);
        // Applied without a check, since the cached alpha is 1 unless someone asked for another
        // value.
        SetShadowObjAlpha(_cache_shadow_alpha);
    }

    public void SetShadowObjOffset(float offset)
    {
        if (_isDispose) return;
        if (shadow != null)
        {
            // The offset runs along the local z axis and replaces the whole position, so x and y
            // become 0.
            _shadow!.transform.localPosition = new Vector3(0, 0, offset);
            _cache_shadow_offset = 0;
        }
        else _cache_shadow_offset = offset;
    }

    public void SetShadowObjScale(float x, float y, float z)
    {
        if (_isDispose) return;
        if (shadow != null)
        {
            _shadow!.transform.localScale = new Vector3(x, y, z);
            _cache_shadow_scale = NoValue;
        }
        else _cache_shadow_scale = new Vector3(x, y, z);
    }

    public void SetShadowObjRotation(float x, float y, float z)
    {
        if (_isDispose) return;
        if (shadow != null)
        {
            _shadow!.transform.localEulerAngles = new Vector3(x, y, z);
            _cache_shadow_rotation = NoValue;
        }
        else _cache_shadow_rotation = new Vector3(x, y, z);
    }

    public void SetShadowObjAlpha(float alpha)
    {
        if (_isDispose) return;
        if (shadow == null)
        {
            _cache_shadow_alpha = alpha;
            return;
        }
        var r = _shadow!.GetComponentInChildren<MeshRenderer>(true);
        r?.material?.SetFloat("_ShadowAlpha", alpha);
    }

    public void RemoveShadow()
    {
        if (shadow != null)
        {
            SLGUnitModelPool.Instance.collectShadow(_shadow_name ?? SHADOW_NAME, _shadow);
            _shadow = null;
        }
        else if (_shadow_loading)
        {
            // The request is found again by the same path and delegate that CreateShadow used,
            // which is why both are kept in fields.
            if (_onLoadedShadow != null) ResManager.Instance.CancelLoadRes(SLGUnitModelPool.ShadowBundle(_shadow_name ?? SHADOW_NAME), _onLoadedShadow);
            _onLoadedShadow = null;
            _shadow_loading = false;
        }
        // The next shadow starts opaque again; a waiting offset, scale or rotation is kept for it.
        _cache_shadow_alpha = 1;
    }
}
