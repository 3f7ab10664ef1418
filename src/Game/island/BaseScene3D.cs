/*
 * Loads one numbered 3D scene from three assets and installs its light map and fog in the static
 * render settings. LoadScene drops the previous scene and requests light map, template and fog;
 * their callbacks record the results, and CheckReady finishes the scene once template and light
 * map are settled, whichever comes last. Fog is not waited for, so it may arrive after
 * onSceneLoaded has run. UnloadScene releases what was loaded and cancels what is still pending.
 * The show, fog, animator and effect switches act on the scene held at that moment.
 */
using System.Globalization;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using GameEngine.ResNS;
using Plugins.Base;
using GameEngine.Utils;

namespace GameEngine.SceneNS;

/// <summary>
/// One numbered 3D scene: its template (instantiated once), light map and fog data, installed in the render
/// settings, with a wide click box; ready when the template and the light map are in.
/// </summary>
public class BaseScene3D
{
    public const string _Scene3DPath = "scene/Scene3D/";

    private SceneObject? _sceneGO;
    private SceneObject? _sceneStatic;
    private bool _isSceneInited;
    private bool _enableSceneAnimator = true;
    private bool _enableSceneFx = true;
    private int _sceneID;
    /// <summary>
    /// Fires once and is cleared by CheckReady. UnloadScene leaves it in place, so a callback that
    /// has not fired yet runs for the next scene that becomes ready, with that scene's id.
    /// </summary>
    public LoadScene3DCB? onSceneLoaded;
    private string _sceneGOPath = "", _lightmapPath = "", _fogDataPath = "";
    /// <summary>
    /// Values set by the caller. Zero or less means "not set", and OnFog then takes the asset's own
    /// value.
    /// </summary>
    private float _fogDesityNew, _fogStartDisNew, _fogEndDisNew;
    private float _fogDesityDefault, _fogStartDisDefault, _fogEndDisDefault;
    private Color _fogColor;
    private bool _fogLoaded;
    private bool _fogFlag;
    private bool _isSceneGOLoaded;
    private bool _isSceneGOReady;
    private bool _isLightMapsLoadDone;
    private Texture2D? _lightmapTex;
    private bool _isLightmapNeed = true;
    private readonly ResManager.LoadFinished _onTemplate, _onLightmap, _onFog;

    public BaseScene3D()
    {
        // Each callback is kept as one delegate, so that CancelLoadRes gets the same instance that
        // LoadRes was given.
        _onTemplate = OnTemplate;
        _onLightmap = OnLightmap;
        _onFog = OnFog;
    }

    public bool isSceneInited => _isSceneInited;

    public int sceneID => _sceneID;

    /// <summary>
    /// Only stores the choice; LoadScene, UnloadScene and SetSceneVisible read it later.
    /// </summary>
    public void SetLightMapState(bool is_need) => _isLightmapNeed = is_need;

    public SceneObject? GetSceneObject() => _sceneGO != null && EngineObject.IsAlive(_sceneGO) ? _sceneGO : null;

    public void LoadScene(int scene_id, bool load_navmesh)
    {
        // Asking for the id already held does nothing, even while its assets are still loading.
        if (scene_id == _sceneID) return;
        _sceneID = scene_id;
        // Must run before the paths below are rewritten, because it releases and cancels by the
        // old scene's paths.
        UnloadScene();
        // An id of zero or less therefore only unloads.
        if (scene_id <= 0) return;
        // For scene 12 the template path becomes "scene/Scene3D/12/map_12.assetbundle".
        string P(string f) => string.Format(CultureInfo.InvariantCulture, f, _Scene3DPath, scene_id);
        _sceneGOPath = P("{0}{1}/map_{1}.assetbundle");
        _lightmapPath = P("{0}{1}/Lightmap/lt_{1}.assetbundle");
        _fogDataPath = P("{0}{1}/Lightmap/fog_{1}.assetbundle");
        // Cleared before the requests start, so that CheckReady cannot count a result of the
        // previous scene.
        _isSceneInited = _isSceneGOReady = _isLightMapsLoadDone = _isSceneGOLoaded = false;
        InstallLightmap(null);
        if (_isLightmapNeed) ResManager.Instance.LoadRes(_lightmapPath, _onLightmap, null, LoadPriority.High);
        else _isLightMapsLoadDone = true;
        ResManager.Instance.LoadRes(_sceneGOPath, _onTemplate, null, LoadPriority.High);
        ResManager.Instance.LoadRes(_fogDataPath, _onFog, null, LoadPriority.High);
    }

    /// <summary>
    /// Null clears the light map list. Both cases also remove the skybox and set black ambient
    /// light of zero intensity. As the settings are static, SetSceneVisible calls this again when
    /// the scene is shown.
    /// </summary>
    private void InstallLightmap(Texture2D? tex)
    {
        _lightmapTex = tex;
        Lightmaps.lightmaps = tex == null ? [] : [new LightmapData { lightmapColor = tex }];
        Lightmaps.mode = 0;
        SceneRenderSettings.skybox = null;
        SceneRenderSettings.ambientMode = AmbientMode.Flat;
        SceneRenderSettings.ambientLight = new Color(0, 0, 0, 1);
        SceneRenderSettings.ambientIntensity = 0;
    }

    private void OnLightmap(LoadResult r)
    {
        if (r.item != null) InstallLightmap(r.item.res as Texture2D);
        else
        {
            InstallLightmap(null);
            BaseLogger.Error("光照贴图加载失败：{0}", _lightmapPath);
        }
        // Set after a failure too, so a missing light map does not keep the scene from becoming
        // ready.
        _isLightMapsLoadDone = true;
        CheckReady();
    }

    private void OnTemplate(LoadResult r)
    {
        // Without a template the loaded flag stays false, so CheckReady does not pass and
        // onSceneLoaded is not called.
        if (r.item == null) return;
        _isSceneGOLoaded = true;
        var template = ResObjects.AsSceneObject(r.item.res);
        if (template != null)
        {
            _sceneGO = EngineObject.Instantiate(template);
            _sceneStatic = _sceneGO.transform.Find("scene/static")?.sceneObject;
        }
        CheckReady();
    }

    private void CheckReady()
    {
        // The last test makes the preparation run once per load, which keeps a second click box
        // from being added.
        if (!_isSceneGOLoaded || !_isLightMapsLoadDone || _isSceneInited) return;
        if (_sceneGO != null && EngineObject.IsAlive(_sceneGO))
        {
            StaticBatching.Combine(_sceneGO);
            var click = new SceneObject("ClickLayer") { layer = Layers.NameToLayer("T4M") };
            click.transform.SetParent(_sceneGO.transform, false);
            var box = click.AddComponent<BoxCollider>();
            box.center = Vector3.zero;
            // The box is 1000 by 1000 and 0.3 high, centred on the scene root, and moves with it
            // as its child.
            box.size = new Vector3(1000, 0.3f, 1000);
        }
        _isSceneGOReady = true;
        _isSceneInited = true;
        var cb = onSceneLoaded;
        // Cleared before the call, so the callback can set a new onSceneLoaded, or start another
        // load, without it being wiped here.
        onSceneLoaded = null;
        cb?.Invoke(_sceneID);
    }

    private void OnFog(LoadResult r)
    {
        _fogLoaded = true;
        if (r.item == null) return;
        if (r.item.res is not BytesAsset text)
        {
            BaseLogger.Info("~~~~~~~~~~~~~~~~~~~~~~~~~~~FogData出错:");
            return;
        }
        // Nine 4-byte fields make the 36 bytes: switch at 0, mode at 4, four colour floats from 8
        // to 23, start distance at 24, end distance at 28, density at 32.
        var b = text.span;
        // A fog asset cut short leaves the fog as it was.
        if (b.Length < 36)
        {
            BaseLogger.Error("fog data of {0} has {1} bytes, 36 needed", _fogDataPath, b.Length);
            return;
        }
        if (BitConverter.ToInt32(b) != 1)
        {
            _fogFlag = false;
            SceneRenderSettings.fog = false;
            return;
        }
        var mode = BitConverter.ToInt32(b[4..]);
        _fogColor = new Color(BitConverter.ToSingle(b[8..]), BitConverter.ToSingle(b[12..]), BitConverter.ToSingle(b[16..]), BitConverter.ToSingle(b[20..]));
        _fogFlag = true;
        SceneRenderSettings.fog = true;
        SceneRenderSettings.fogColor = _fogColor;
        _fogStartDisDefault = BitConverter.ToSingle(b[24..]);
        _fogEndDisDefault = BitConverter.ToSingle(b[28..]);
        _fogDesityDefault = BitConverter.ToSingle(b[32..]);
        // A caller's value above zero wins: with 0.02 set and 0.01 in the asset, 0.02 is used;
        // with 0 set, 0.01 is.
        SceneRenderSettings.fogDensity = _fogDesityNew > 0 ? _fogDesityNew : _fogDesityDefault;
        SceneRenderSettings.fogStartDistance = _fogStartDisNew > 0 ? _fogStartDisNew : _fogStartDisDefault;
        SceneRenderSettings.fogEndDistance = _fogEndDisNew > 0 ? _fogEndDisNew : _fogEndDisDefault;
        // Any other mode leaves the current fogMode unchanged.
        if (mode is >= 1 and <= 3) SceneRenderSettings.fogMode = (FogMode)mode;
    }

    public void UnloadScene()
    {
        _lightmapTex = null;
        var rm = ResManager.Instance;
        if (_isSceneGOLoaded)
        {
            rm.ReleaseResRef(_sceneGOPath);
            _isSceneGOLoaded = false;
        }
        else if (_sceneGOPath.Length > 0) rm.CancelLoadRes(_sceneGOPath, _onTemplate);
        if (_fogLoaded)
        {
            rm.ReleaseResRef(_fogDataPath);
            _fogLoaded = false;
        }
        else if (_fogDataPath.Length > 0) rm.CancelLoadRes(_fogDataPath, _onFog);
        if (_isLightmapNeed)
        {
            if (_isLightMapsLoadDone)
            {
                rm.ReleaseResRef(_lightmapPath);
                _isLightMapsLoadDone = false;
            }
            else if (_lightmapPath.Length > 0) rm.CancelLoadRes(_lightmapPath, _onLightmap);
        }
        // Emptied only now, since the releases and cancels above need them.
        _sceneGOPath = _fogDataPath = _lightmapPath = "";
        var camGo = CameraUtils.GetCameraObj(GameCameraType.Camera_3D);
        if (camGo != null)
        {
            if (camGo.GetComponent<Camera>() is { } cam) cam.clearFlags = CameraClear.SolidColor;
            if (camGo.GetComponent<Skybox>() is { } sky) EngineObject.DestroyNow(sky);
        }
        // An instance not yet prepared is destroyed too, or the old scene would stay in the world.
        if (_sceneGO != null && EngineObject.IsAlive(_sceneGO)) EngineObject.DestroyNow(_sceneGO);
        _sceneGO = null;
        _sceneStatic = null;
        _isSceneInited = false;
        _isSceneGOReady = false;
        SceneRenderSettings.fog = false;
    }

    /// <summary>
    /// Switches only the "scene/static" child; the root and its click box stay active, unlike with
    /// SetSceneVisible.
    /// </summary>
    public void SetSceneRenderable(bool is_renderable)
    {
        if (_sceneStatic != null && EngineObject.IsAlive(_sceneStatic) && _sceneStatic.activeSelf != is_renderable)
            _sceneStatic.SetActive(is_renderable);
    }

    public void SetSceneVisible(bool is_visible)
    {
        var go = GetSceneObject();
        if (go == null) return;
        go.SetActive(is_visible);
        if (!is_visible)
        {
            SceneRenderSettings.fog = false;
            return;
        }
        // Puts back the asset's fog values, not those from SetFogDensity or SetFogDistance.
        ResetFogData();
        if (!_isLightmapNeed) InstallLightmap(null);
        else if (_isLightMapsLoadDone) InstallLightmap(_lightmapTex);
    }

    public void EnableSceneAnimator(bool is_enable)
    {
        if (is_enable == _enableSceneAnimator) return;
        _enableSceneAnimator = is_enable;
        var go = GetSceneObject();
        if (go == null) return;
        foreach (var a in go.GetComponentsInChildren<StateAnimator>(true))
            if (a.enabled != is_enable) a.enabled = is_enable;
    }

    public void EnableSceneFx(bool is_enable)
    {
        if (is_enable == _enableSceneFx) return;
        _enableSceneFx = is_enable;
        var tx = GetSceneObject()?.transform.Find("scene/static/tx");
        if (tx == null) return;
        for (var i = 0; i < tx.childCount; i++)
        {
            var c = tx.GetChild(i).sceneObject;
            // Only direct children carrying SceneObjDistHide are switched; other effects keep
            // their state.
            if (c.GetComponent<SceneObjDistHide>() != null && c.activeSelf != is_enable) c.SetActive(is_enable);
        }
    }

    /// <summary>
    /// The value is kept for the next fog asset and applied at once only if fog has loaded. Zero or
    /// less leaves the current density as it is.
    /// </summary>
    public void SetFogDensity(float density)
    {
        _fogDesityNew = density;
        if (_fogLoaded && density > 0) SceneRenderSettings.fogDensity = density;
    }

    public void SetFogDistance(float startDis, float endDis)
    {
        _fogStartDisNew = startDis;
        _fogEndDisNew = endDis;
        if (!_fogLoaded) return;
        // Each distance is judged alone, so (10, 0) moves the start and keeps the end.
        if (startDis > 0) SceneRenderSettings.fogStartDistance = startDis;
        if (endDis > 0) SceneRenderSettings.fogEndDistance = endDis;
    }

    public void ResetFogData()
    {
        if (!_fogLoaded)
        {
            SceneRenderSettings.fog = false;
            return;
        }
        SceneRenderSettings.fog = _fogFlag;
        SceneRenderSettings.fogColor = _fogColor;
        SceneRenderSettings.fogDensity = _fogDesityDefault;
        SceneRenderSettings.fogStartDistance = _fogStartDisDefault;
        SceneRenderSettings.fogEndDistance = _fogEndDisDefault;
    }
}
