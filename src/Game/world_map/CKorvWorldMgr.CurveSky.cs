/*
 * Loads a sky object and one texture per land type, then fits the quad to the camera in each late
 * step while the curved world is on. Open sets landType, _fogColor and isChange; the next
 * _LateUpdate_CurveSky with a loaded node sees the change and takes the texture from _skyTextures
 * or starts a load. Release hides the node but keeps it and its textures for the next layout,
 * while Destroy gives them up.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.ResNS;
using Plugins.Base;

namespace GameEngine.SceneNS;

/// <summary>The sky plane behind the bent ground: one textured quad per land type, placed in front of the camera each late step.</summary>
public sealed partial class CKorvWorldMgr
{
    public const string _curve_sky_path = "prefab/CurveSkyNode.assetbundle";
    public const string SKY_TEX_PATH = "scene/GridScene/tex/curved_sky_tex{0}.assetbundle";

    private SceneObject? _curve_sky_node;
    private Material? _curve_sky_mat;
    private LoadGoItem? _curve_sky_go_item;
    private Dictionary<int, Texture>? _skyTextures;
    private List<LoadTextureItem>? _texLoad_items;
    private int landType = -1;
    /// <summary>
    /// Set when the texture must be chosen again, and cleared as soon as that choice has been
    /// started.
    /// </summary>
    private bool isChange = true;
    private Color _fogColor;

    internal SceneObject? CurveSkyNode => _curve_sky_node;

    private void _Init_CurveSky()
    {
        if (_curve_sky_node != null)
        {
            // The node survives a Release, so it is reused and just the texture is chosen again.
            isChange = true;
            return;
        }
        _curve_sky_go_item?.Dispose();
        _curve_sky_go_item = new LoadGoItem(_curve_sky_path, go =>
        {
            if (go is not SceneObject node) return;
            _curve_sky_node = node;
            if (EngineObject.IsAlive(_root_go)) node.transform.SetParent(_root_go!.transform, false);
            // Hidden until the first late step that has the curved world switched on.
            node.SetActive(false);
            _curve_sky_mat = node.transform.Find("Quad")?.GetComponent<Renderer>()?.material;
        }, () => BaseLogger.Error("加载CurveSkyNode失败!"), null);
        _curve_sky_go_item.StartLoad(false);
        _skyTextures ??= new Dictionary<int, Texture>();
        _texLoad_items ??= new List<LoadTextureItem>();
    }

    private void _LateUpdate_CurveSky()
    {
        if (!CurveWorldHelper.instance.is_on || !EngineObject.IsAlive(_curve_sky_node)) return;
        var node = _curve_sky_node!;
        if (!node.activeSelf) node.SetActive(true);
        if (landType != -1 && isChange)
        {
            // Cleared before the load starts, so later steps do not request the same texture again
            // while it is on its way.
            isChange = false;
            if (_skyTextures != null && _skyTextures.TryGetValue(landType, out var tex)) ApplySky(tex);
            else
            {
                // The callback may run after landType has moved on, so the land type of this
                // request is captured and used as the cache key. File numbers start one higher:
                // land type 0 loads curved_sky_tex1.
                var lt = landType;
                var path = string.Format(System.Globalization.CultureInfo.InvariantCulture, SKY_TEX_PATH, lt + 1);
                var item = new LoadTextureItem(path, res =>
                {
                    if (res is not Texture t) return;
                    if (_skyTextures != null) _skyTextures[lt] = t;
                    ApplySky(t);
                }, () => BaseLogger.Error("加载" + path + "失败!"), null);
                _texLoad_items?.Add(item);
                item.StartLoad(false);
            }
        }
        // Placement and texture tiling are computed anew in each step, independent of whether the
        // land type changed.
        CurveWorldHelper.instance.GetCurveSkyInfo(_sub_size_w, _sub_size_h, out var pos, out var angle, out var hangle, out var scale, out var off,
            out var tscale, out _);
        node.transform.position = pos;
        node.transform.localEulerAngles = new Vector3(angle, hangle, 0);
        node.transform.localScale = scale;
        if (_curve_sky_mat != null)
        {
            _curve_sky_mat.SetTextureOffset("_MainTex", off);
            _curve_sky_mat.SetTextureScale("_MainTex", tscale);
        }
    }

    private void ApplySky(Texture tex)
    {
        if (_curve_sky_mat != null) _curve_sky_mat.SetTexture("_MainTex", tex);
        // The fog colour is a global shader value and is written together with the texture, so it
        // takes effect when the sky is applied.
        Shader.SetGlobalColor("_DistanceFogColor", _fogColor);
    }

    private void _Release_CurveSky()
    {
        if (!EngineObject.IsAlive(_curve_sky_node)) return;
        _curve_sky_node!.SetActive(false);
        // With -1 no texture is chosen until the next Open supplies a land type.
        landType = -1;
        isChange = true;
    }

    private void _Destroy_CurveSky()
    {
        if (EngineObject.IsAlive(_curve_sky_node)) EngineObject.DestroyNow(_curve_sky_node);
        _curve_sky_node = null;
        _curve_sky_mat = null;
        _curve_sky_go_item?.Dispose();
        _curve_sky_go_item = null;
        if (_skyTextures != null)
        {
            // Cached textures are destroyed here, then the load items that fetched them are
            // disposed.
            foreach (var t in _skyTextures.Values) EngineObject.DestroyNow(t);
        }
        _skyTextures = null;
        if (_texLoad_items != null)
        {
            foreach (var i in _texLoad_items) i.Dispose();
        }
        _texLoad_items = null;
    }
}
