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
    private SpineObj? _spine_model;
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

    public SpineObj? spineModel => _spine_model;

    public void Play()
    {
        if (_anim_helper == null || !EngineObject.IsAlive(_anim_helper)) return;
        _anim_helper.StartPlayMulti("spine_move", null);
        _anim_helper.StartPlayMulti("spine_fade", null);
    }

    /// <summary>Loads the banner's hero (the cloth path) as a UI skeletal model on "SpineRoot"; plays the banner once it is in.</summary>
    public void CreateSpine(int layer, AnimSkillSpineParam? param)
    {
        if (param == null || _spine_trans == null || !Alive) return;
        _spine_model?.Dispose();
        _luaSpineCall = param.spine_callback;
        _spine_model = SpineMgr.instance.CreateUISpine(param.cloth_path ?? "", _spine_trans, param.render_type == 0 ? SpineObj.RenderTypeGraphic : param.render_type, (m, ok) =>
        {
            if (!ok || !ReferenceEquals(m, _spine_model)) return;
            if (m.skeletonGraphic != null) m.skeletonGraphic.sceneObject.name = "spine";
            if (layer != 0 && m.skeletonGraphic != null) m.skeletonGraphic.sceneObject.layer = layer;
            _luaSpineCall?.Invoke();
            Play();
        });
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
