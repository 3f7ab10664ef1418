using Engine.Core;
using Engine.Mathematics;
using GameEngine.ResNS;
using Plugins.Base;
using Plugins.Event;

namespace GameEngine.UI;

/// <summary>
/// Loads a UI particle effect by name under its element and gives it a depth component of its own, so the
/// effect sorts with the canvases around it. Nothing loads before <see cref="Init"/>; one load per component.
/// </summary>
public sealed class UIEffectBind : Behaviour
{
    public const string EFFECT_LOADED_EVENT = "EffectSuccessLoaded";

    [Serialized] public string effect_name = "";
    [Serialized] public int sortType = CanvasDepth.SORT_TYPE_RELATIVE_TO_OTHER;
    [Serialized] public CanvasDepth? baseCanvasDepth;
    [Serialized] public int value = 1;

    private bool _canInit;
    private bool _isEffectLoaded;
    private LoadGoItem? _loadItem;
    private string _path = "";

    /// <summary>The effect instance once placed; null before and after a failure.</summary>
    public SceneObject? effect { get; private set; }

    public void Init()
    {
        _canInit = true;
        EffectInstance();
    }

    /// <summary>Starts the one load when allowed, active and named.</summary>
    public void EffectInstance()
    {
        if (!_canInit || !isActiveAndEnabled || string.IsNullOrEmpty(effect_name) || _isEffectLoaded) return;
        _isEffectLoaded = true;
        _path = string.Format("Effect/ui/{0}.assetbundle", effect_name);
        _loadItem = new LoadGoItem(_path, OnLoaded, OnFailed, null);
        _loadItem.StartLoad(false);
    }

    public void UpdateCanvasDepth()
    {
    }

    protected override void OnEnable() => EffectInstance();

    protected override void OnDestroy()
    {
        _loadItem?.Dispose();
        _loadItem = null;
        effect = null;
    }

    private void OnFailed() => BaseLogger.Error("加载界面特效失败:" + _path);

    private void OnLoaded(EngineObject? res)
    {
        if (res is not SceneObject go || !this.IsAlive()) return;
        effect = go;
        go.transform.SetParent(transform, false);
        go.transform.localPosition = Vector3.zero;
        go.transform.localScale = Vector3.one;
        go.transform.localRotation = Quaternion.identity;
        var depth = go.GetComponent<CanvasDepth>() ?? go.AddComponent<CanvasDepth>();
        var ancestor = CanvasDepth.FindParentDepth(depth);
        var layer = ancestor != null ? ancestor.sortingLayerName : "Default";
        depth.Init(sortType, value, layer, false, sortType == CanvasDepth.SORT_TYPE_RELATIVE_TO_OTHER ? ancestor : null);
        if (sortType == CanvasDepth.SORT_TYPE_RELATIVE_TO_VIEW_ROOT)
        {
            CanvasDepth? top = null;
            for (var t = go.transform.parent; t != null; t = t.parent)
                if (t.sceneObject.GetComponent<CanvasDepth>() is { } d) top = d;
            EventDispatcher.TriggerLuaEvent(EFFECT_LOADED_EVENT, top?.sceneObject.name);
        }
    }
}
