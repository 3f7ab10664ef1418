/*
 * Runs one frame-animated unit on a scene object by pairing a logic clock, which decides the
 * animation and frame index, with a model object, which displays them. Create builds both and
 * dispose drops both; in between, Update feeds the frame time through Tick. The setters here do
 * nothing while the half they need is missing.
 */
using Engine.Core;

namespace GameEngine.CharaSLG;

/// <summary>A frame unit: every rendered frame it advances the clock, shows the clock's frame and steps the model's fade, unless frozen.</summary>
public sealed class CharaSLGFrame : SLGFrameRenderObj
{
    private SLGFrameLogicCtrl? _ctrl;
    public int model_id;
    public bool need_freeze;

    public SLGFrameLogicCtrl? ctrl => _ctrl;

    public void Create(int model_id)
    {
        _modelObj = new SLGFrameModelObj(sceneObject, model_id);
        this.model_id = model_id;
        need_freeze = false;
        _ctrl = new SLGFrameLogicCtrl();
        _ctrl.Init(model_id);
    }

    protected override void Update() => Tick(Time.deltaTime);

    internal void Tick(float deltaTime)
    {
        // A freeze holds the fade as well as the frame, since both steps lie behind this test.
        if (need_freeze || _ctrl == null) return;
        // The clock goes first so that SetFrame shows the index for this delta, not the one
        // before.
        _ctrl.Update(deltaTime);
        _modelObj?.SetFrame(_ctrl.ani_name, _ctrl.FrameIdx);
        _modelObj?.Update(deltaTime);
    }

    public void PlayAni(string ani_name, bool is_loop, float ani_speed)
    {
        if (_ctrl == null) return;
        _ctrl.PlayAni(ani_name, is_loop, ani_speed);
        _modelObj?.PlayAni(ani_name);
    }

    public void SetAniSpd(float ani_speed)
    {
        if (_ctrl != null) _ctrl.ani_speed = ani_speed;
    }

    public void PauseAni()
    {
        // The pause is set on the model alone; Tick goes on advancing the clock, which need_freeze
        // would stop.
        if (_modelObj != null) _modelObj.ani_state = AniState.Pause;
    }

    public void ContinueAni()
    {
        if (_modelObj != null) _modelObj.ani_state = AniState.Running;
    }

    public bool HasAni(string? ani_name) => _ctrl?.HasAni(ani_name) ?? false;

    public string GetCurrentAniName() => _modelObj?.cur_ani_name ?? "";

    public bool IsInited() => _modelObj is { IsInited: true };

    public void BeginAlphaFade(float fadeTime, float startValue, float endValue) => _modelObj?.beginAlphaFade(fadeTime, startValue, endValue);

    public void SetRenderQueue(int queue) => _modelObj?.SetRenderQueue(queue);

    public void SetSortingOrder(int order) => _modelObj?.SetSortingOrder(order);

    public void SetShadowOffset(float offset)
    {
        if (_modelObj != null) SetShadowObjOffset(offset);
    }

    public void SetShadowScale(float x, float y, float z)
    {
        if (_modelObj != null) SetShadowObjScale(x, y, z);
    }

    public void dispose()
    {
        _modelObj?.Dispose();
        _modelObj = null;
        _ctrl?.Dispose();
        _ctrl = null;
        RemoveShadow();
        // OnDestroy tests this flag, so an explicit dispose followed by the object's destruction
        // tears down once.
        _isDispose = true;
    }

    protected override void OnDestroy()
    {
        if (!_isDispose) dispose();
    }
}
