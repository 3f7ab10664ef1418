/*
 * Holds a unit model between loading and destruction, moving in and out of SLGUnitModelPool by its
 * key and giving back its bundle reference only in totalDestroy.
 */
using Engine.Core;
using Engine.Mathematics;
using GameEngine.ResNS;

namespace GameEngine.CharaSLG;

/// <summary>One pooled unit model: the model object its user loaded, with the bundle reference it holds.</summary>
public sealed class SLGUnitModelObj
{
    public bool _is_dispose;
    public SceneObject? _model;
    public string? _modelPath;
    public bool _hadLoadModel;
    public bool _isLoaded;
    public bool _isDestroy;
    public float _scale = 1;
    public Vector3 _modelOrgScale = Vector3.one;
    public int key;
    public int _battle_cnt;
    public int _gc_cnt;
    public LoadPriority _load_priority = LoadPriority.Normal;

    public SceneObject? model => _model;

    public void totalDestroy()
    {
        // Drops pending instantiation actions first, so none runs later for a destroyed model.
        SLGUnitModelPool.Instance.RemoveInstActList(this);
        _isLoaded = false;
        _isDestroy = true;
        if (_hadLoadModel && !string.IsNullOrEmpty(_modelPath)) ResManager.Instance.ReleaseResRef(_modelPath);
        // Cleared after the release, so a second call cannot release the same reference twice.
        _hadLoadModel = false;
        if (_model != null && EngineObject.IsAlive(_model)) EngineObject.DestroyNow(_model);
        _model = null;
        _modelPath = null;
    }

    /// <summary>
    /// Called by getModelFormPool on reuse, since pushToPool left the model inactive.
    /// </summary>
    public void reset()
    {
        _load_priority = LoadPriority.Normal;
        _is_dispose = false;
        if (_model != null && EngineObject.IsAlive(_model)) _model.SetActive(true);
    }
}
