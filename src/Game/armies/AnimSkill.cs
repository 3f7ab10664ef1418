using Engine.Core;
using Engine.Mathematics;
using GameEngine.UI.Animation;

namespace GameEngine.CharaSLG;

/// <summary>One skill-name banner in flight: its clip sets "spine_move" and "spine_fade" and an optional skeletal hero.</summary>
public sealed class AnimSkill
{
    public const string SPINE_ROOT = "SpineRoot";
    public const string EFFECT_ROOT = "EffectRoot";
    public const string TEXT_ROOT = "TextRoot";

    private string? _type;
    private SceneObject? _parent_go;
    private SceneObject? _skill_obj;
    private readonly UIAnimationHelper? _anim_helper;
    private readonly Transform? _spine_trans;
    private SLGSpineModelObj? _spine_model;
    private Action? _luaSpineCall;

    public AnimSkill(string type, SceneObject? parent, SceneObject skill)
    {
        _type = type;
        _parent_go = parent;
        _skill_obj = skill;
        _spine_trans = skill.transform.Find(SPINE_ROOT);
        _anim_helper = skill.GetComponent<UIAnimationHelper>();
    }

    private bool Alive => _skill_obj != null && EngineObject.IsAlive(_skill_obj);

    public SLGSpineModelObj? spineModel => _spine_model;

    public void Play()
    {
        if (_anim_helper == null || !EngineObject.IsAlive(_anim_helper)) return;
        _anim_helper.StartPlayMulti("spine_move", null);
        _anim_helper.StartPlayMulti("spine_fade", null);
    }

    /// <summary>
    /// Loads the banner's hero as a skeletal character model on "SpineRoot" (cloth and head paths of the record);
    /// once it is in, Lua hears of it and the banner plays.
    /// </summary>
    public void CreateSpine(int layer, AnimSkillSpineParam? param)
    {
        if (param == null || _spine_trans == null || !Alive) return;
        _spine_model?.Dispose();
        _luaSpineCall = param.spine_callback;
        var model = new SLGSpineModelObj(_spine_trans.sceneObject);
        _spine_model = model;
        var layerName = Layers.LayerToName(layer);
        if (!string.IsNullOrEmpty(layerName)) model.SetRendererLayer(layerName);
        model.SetParams(param.render_type == (int)RenderType.Renderer ? RenderType.Renderer : RenderType.Graphic, param.cloth_path, param.hair_path, () =>
        {
            if (!ReferenceEquals(model, _spine_model)) return;
            var g = model.Graphic;
            if (g != null)
            {
                g.sceneObject.name = "spine";
                if (layer != 0)
                {
                    g.sceneObject.layer = layer;
                    if (model.spine_model != null) model.spine_model.layer = layer;
                }
            }
            _luaSpineCall?.Invoke();
            Play();
        });
        model.StartLoad();
    }

    public void SetSpinePosition(float x, float y, float z)
    {
        if (_spine_model != null && _spine_trans != null && EngineObject.IsAlive(_spine_trans)) _spine_trans.position = new Vector3(x, y, z);
    }

    public Vector3 GetPosition() => Alive ? _skill_obj!.transform.position : Vector3.zero;

    public void SetPosition(float x, float y, float z)
    {
        if (Alive) _skill_obj!.transform.position = new Vector3(x, y, z);
    }

    public SceneObject? GetGameObject() => Alive ? _skill_obj : null;

    /// <summary>Disposes the banner's hero, then recycles the banner under its template name.</summary>
    public void Dispose()
    {
        // The hero goes first: a reused banner must not carry it, and its bundle reference must go back.
        _spine_model?.Dispose();
        _spine_model = null;
        _luaSpineCall = null;
        if (Alive && _type != null) AnimSkillMgr.Instance.RecycleAnimSkill(_skill_obj!, _type);
        _skill_obj = null;
        _type = null;
        _parent_go = null;
    }
}
