/*
 * Shows a force as a skeletal character on its mover object and keeps an optional horse, itself a
 * force of this class, in step with it. createUnit registers the character with CharaSLGSpineMgr
 * and starts its load; requests that arrive before it is ready go to the cache where one exists.
 * Moves run on the mover, while a jump lifts just the skeletal child, so ground position and
 * height stay apart. UpdateUnit turns the force and refreshes its sorting order. Many calls walk
 * from rider to horse, so a change to one of them must consider both.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.UI;
using GameEngine.SceneNS;
using GameEngine.Utils;

namespace GameEngine.CharaSLG;

/// <summary>
/// A force drawn by one skeletal character on its mover object, optionally riding a horse (a second skeletal
/// force drawn under it). Faces left or right by flipping the skeleton, scales per layer, sorts by its build-grid
/// row, jumps on its skeletal child, and forwards appearance requests down the chain rider → horse.
/// </summary>
public sealed class CharaSLGSpineForce : CharaSLGForce
{
    public const int maxOrder = 200;
    public const float DEFAULT_HOR = 40;
    public const string EFFECT_NODE = "SpineEffectBindNode";
    public const string BONE_FOLLOW_NODE = "SpineBoneFollowNode";

    public CharaSLGSpine? _spine { get; set; }
    private Quaternion _spine_rot = Quaternion.identity;
    /// <summary>
    /// While set, placing the force and each UpdateUnit step recompute the sorting order from the
    /// build-grid row.
    /// </summary>
    private bool _updateOrder;
    private float _hor = DEFAULT_HOR;
    /// <summary>
    /// Chooses in UpdateUnit between the camera pitch and the facing. createUnit resets it, so
    /// SetMainFlag has to come after creation.
    /// </summary>
    private bool isMain;
    /// <summary>
    /// Owned by this force: replacing it or disposing the unit removes it from CharaSLGForceMgr.
    /// </summary>
    private CharaSLGSpineForce? _horse;
    private bool curDir = true;
    private float curScale = 1;
    private Effect? _horse_effect;
    private SceneObject? bone_follow_node;
    private List<string>? bone_follow_name_list;
    private Dictionary<string, SceneObject>? bone_follow_obj_dic;
    private float _jump_time, _jump_begin_time;
    private AnimCurve? _jump_curve;
    private Action<SkelTrack>? _skillLoopListener;
    /// <summary>
    /// The exact track entry whose completion starts the loop; null when no prepare animation is
    /// awaited.
    /// </summary>
    private SkelTrack? _skillStartEntry;

    public float hor => _hor;

    private SceneObject? Mover => forceObj.GetGameObject();

    internal override bool IsSkeletalWorldForce => _render_type == (int)RenderType.Renderer;

    // ---- creation and life -----------------------------------------------------------------------------------------

    protected override void createUnit(bool playIdleAni, bool isBigMap, bool instUnit)
    {
        bone_follow_name_list = new List<string>();
        bone_follow_obj_dic = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var go = Mover;
        if (go == null) return;
        // Both helper nodes are made before the character is attached and take the layer the mover
        // has at that moment.
        Child(go, EFFECT_NODE);
        bone_follow_node = Child(go, BONE_FOLLOW_NODE);
        _spine = CharaSLGSpineMgr.Instance.AddUnit((ulong)_uid, go, layer);
        _spine.Create();
        _spine.SetSpineLayer(layer);
        // Paths and callback have to be in place before StartLoad, which takes no arguments of its
        // own.
        _spine.SetParams(_render_type, _cloth_path, _head_path, _spine_callback);
        _spine.StartLoad();
        // Parenting without keeping the world placement, then resetting the local values, seats
        // the force exactly on its parent.
        if (parent != null && EngineObject.IsAlive(parent))
        {
            go.transform.SetParent(parent, false);
            go.transform.localPosition = Vector3.zero;
            go.transform.localRotation = Quaternion.identity;
            go.transform.localScale = Vector3.one;
        }
        _updateOrder = false;
        var cam = CameraUtils.GetCamera(GameCameraType.Camera_3D);
        // The pitch is sampled once here; a later camera tilt does not reach _hor.
        _hor = cam != null ? cam.transform.localEulerAngles.x : DEFAULT_HOR;
        isMain = false;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        o.transform.localPosition = Vector3.zero;
        o.transform.localRotation = Quaternion.identity;
        o.transform.localScale = Vector3.one;
        o.layer = parent.layer;
        return o;
    }

    /// <summary>
    /// Removes the character (and with it the mover object), the horse effect and the bone-follow nodes. The horse
    /// goes too: its objects lived under this mover, and keeping it registered would hold its bundles and dummy id.
    /// </summary>
    protected override void disposeUnit()
    {
        if (_spine != null) CharaSLGSpineMgr.Instance.RemoveUnit(_spine.ID);
        _spine = null;
        StopSkillListening();
        // The effect belongs to EffectMgr, so it is removed there by its id, not destroyed
        // directly.
        if (_horse_effect != null) EffectMgr.instance.RemoveEffectByID(_horse_effect.uniID);
        _horse_effect = null;
        if (bone_follow_obj_dic != null)
            foreach (var o in bone_follow_obj_dic.Values)
                if (EngineObject.IsAlive(o)) EngineObject.Destroy(o);
        bone_follow_obj_dic = null;
        if (bone_follow_node != null && EngineObject.IsAlive(bone_follow_node)) EngineObject.Destroy(bone_follow_node);
        bone_follow_node = null;
        bone_follow_name_list?.Clear();
        bone_follow_name_list = null;
        _jump_curve = null;
        var horse = _horse;
        // The field is cleared before the removal, so nothing called from RemoveForce can reach
        // the horse through this rider.
        _horse = null;
        // The identity test guards against a uid that no longer leads to this horse: removing by
        // number alone could then take away a different force.
        if (horse != null && CharaSLGForceMgr.ExistsInstance && ReferenceEquals(CharaSLGForceMgr.Instance.GetForce(horse.GetUID()), horse))
            CharaSLGForceMgr.Instance.RemoveForce(horse.GetUID());
    }

    /// <summary>Replaces the horse: a dummy skeletal force under this mover, drawn first and facing this way.</summary>
    public CharaSLGForce? CreateHorseForce(string? clothPath, string? headPath, Action? callback)
    {
        // The old horse goes first, so if the creation below fails the rider is left with none.
        if (_horse != null)
        {
            CharaSLGForceMgr.Instance.RemoveForce(_horse.GetUID());
            _horse = null;
        }
        var created = CharaSLGForceMgr.Instance.AddDummyHeroSpineForce(_render_type, clothPath, headPath, layer, Mover, callback);
        // Null or a force of another kind leaves _horse empty, and the caller gets null.
        if (created is not CharaSLGSpineForce horse) return null;
        _horse = horse;
        var hgo = horse.Mover;
        if (hgo != null)
        {
            hgo.transform.SetAsFirstSibling();
            hgo.transform.localPosition = Vector3.zero;
            hgo.transform.localRotation = Quaternion.identity;
            hgo.transform.localScale = Vector3.one;
        }
        // A new horse starts with its own default direction, so it is given the rider's current
        // one.
        horse.SetTurn(curDir);
        return horse;
    }

    public void UpdateHorseEff(Effect? effect)
    {
        _horse_effect = effect;
        // The sign of x mirrors the effect: at scale 1.5 it gets 1.5 when facing left and -1.5
        // when facing right. Null just forgets the previous effect, without removing it.
        effect?.setParticleScale(curDir ? curScale : -curScale, curScale, curScale);
    }

    public void SetMainFlag(bool flag) => isMain = flag;

    public CharaSLGSpineForce? GetHorseForce() => _horse;

    public bool GetCurDir() => curDir;

    // ---- placement and facing ----------------------------------------------------------------------------------------

    public void SetTurn(bool isLeft)
    {
        // With no character the call is ignored and curDir keeps its old value.
        if (_spine == null) return;
        // A loaded character turns now; one still loading has the direction cached. curDir is
        // updated in both cases, so GetCurDir does not wait for the load.
        if (_spine.IsInited()) _spine.ChangeDir(isLeft);
        else _spine.SetDirState(isLeft);
        _horse?.SetTurn(isLeft);
        _horse_effect?.setParticleScale(isLeft ? curScale : -curScale, curScale, curScale);
        curDir = isLeft;
    }

    public void SetPos(Vector3 pos, bool dir)
    {
        if (Mover == null) return;
        forceObj.SetPos(pos);
        SetTurn(dir);
        // Runs after the position is set, because the order is computed from the mover's world
        // position.
        if (_updateOrder) CalculateRendererOrder();
        _horse?.SetTurn(dir);
    }

    public void SetPosAndDir(Vector3 pos, Vector3 dir)
    {
        // The stop also switches rider and horse to idle; SetPosAndDirNoStopMove is the variant
        // that leaves a running move and its animation alone.
        stopMove();
        forceObj.SetPos(pos);
        setRotation(dir);
        _horse?.setRotation(dir);
    }

    public override void SetPosAndDirNoStopMove(Vector3 pos, Vector3 dir)
    {
        forceObj.SetPos(pos);
        setRotation(dir);
        _horse?.setRotation(dir);
    }

    public void SetLocalPos(Vector3 pos, bool dir)
    {
        var go = Mover;
        if (go == null) return;
        // Written straight to the transform, without going through forceObj.SetPos and without
        // refreshing the sorting order.
        go.transform.localPosition = pos;
        SetTurn(dir);
    }

    public void SetLocalPosWithNoDir(Vector3 pos) => SetLocalPos(pos, curDir);

    /// <summary>
    /// A jump does not show in this value, since it raises the skeletal child and not the mover.
    /// Without an object the result is zero.
    /// </summary>
    public Vector3 GetPos() => Mover?.transform.localPosition ?? Vector3.zero;

    public void SetSpineRotation(Quaternion q)
    {
        _spine_rot = q;
        base.SetRotation(q);
    }

    public void SetSpineModelRot(Quaternion q)
    {
        // Starts at the rider and follows _horse, ending at the first force that has no character.
        // The other loops with this condition work the same way.
        for (var f = this; f?._spine != null; f = f._horse) f._spine.SetSpineObjRot(q);
    }

    public override void setLayer(string? layerType)
    {
        // SetScale picks its divisor by this name, and nothing is rescaled here, so a change
        // between UI layers takes effect at the next SetScale.
        layer = layerType;
        _spine?.SetSpineLayer(layerType);
        _horse?.setLayer(layerType);
    }

    /// <summary>Scales the character; UI-graphic characters are scaled down by their layer's pixels per unit.</summary>
    public override void SetScale(float scale)
    {
        _scale = scale;
        var mgr = CharaSLGSpineMgr.Instance;
        var ppu = layer switch
        {
            "Model" => mgr._battle_canvasPixelsPerUnit,
            "CityBuild" => mgr._2d_canvasPixelsPerUnit,
            "UI" => mgr._ui_canvasPixelsPerUnit,
            _ => 1f,
        };
        if (_spine != null)
        {
            if (_render_type == (int)RenderType.Renderer) _spine.SetSpineScale(scale);
            else _spine.SetSpineScale(ppu != 0 ? scale / ppu : scale);
        }
        _horse?.SetScale(scale);
        // Uses the new scale directly because curScale is assigned on the next line.
        _horse_effect?.setParticleScale(curDir ? scale : -scale, scale, scale);
        curScale = scale;
    }

    public override void SetVisible(bool flag)
    {
        _is_visible = flag;
        Mover?.SetActive(flag);
        _horse?.SetVisible(flag);
        // The effect is told separately; hiding the mover is not relied on to hide it.
        _horse_effect?.SetEffectVisible(flag);
    }

    public void SetDirToCamera(Camera? camera)
    {
        // Unlike the loops that test _spine, this one steps over a force without a character and
        // goes on to its horse.
        for (var f = this; f != null; f = f._horse) f._spine?.SetDirToCamera(camera);
    }

    public void UpdateDirToCamera()
    {
    }

    public SpineDirToCamera? GetDirToCameraScript() => _spine?.GetComponent<SpineDirToCamera>();

    // ---- sorting ---------------------------------------------------------------------------------------------------

    /// <summary>Sorting order 200 − the build-grid row of the mover's world position.</summary>
    public void CalculateRendererOrder()
    {
        var go = Mover;
        if (go == null || _spine == null) return;
        var p = go.transform.position;
        RectBase.WorldPosToRC(p.x, p.y, p.z, out var row, out _);
        // A higher row gets a lower order: row 30 gives 170, row 31 gives 169, and rows beyond 200
        // go negative.
        _spine.SetSortingOrder(maxOrder - row);
    }

    public void SetOrderUpdate(bool flag)
    {
        for (var f = this; f?._spine != null; f = f._horse)
        {
            f._updateOrder = flag;
            // The order is brought up to date at once instead of at the next step. Switching the
            // flag off leaves the last order in place.
            if (flag) f.CalculateRendererOrder();
        }
    }

    public override void SetSortingOrder(int order)
    {
        _spine?.SetSortingOrder(order);
        _horse?.SetSortingOrder(order);
    }

    public void SetSpineSortingLayer(string? name)
    {
        for (var f = this; f?._spine != null; f = f._horse) f._spine.SetSortingLayer(name);
    }

    public void SetSpineSortingOrder(int order)
    {
        for (var f = this; f?._spine != null; f = f._horse) f._spine.SetSortingOrder(order);
    }

    // ---- animation -------------------------------------------------------------------------------------------------

    public void PlayAni(string? name, bool loop, float speed)
    {
        for (var f = this; f?._spine != null; f = f._horse)
        {
            // A character still loading gets the animation, speed and loop flag cached, so the
            // last request made before loading ends is the one kept.
            if (f._spine.IsInited()) f._spine.PlayAni(name, loop, speed, null);
            else f._spine.SetAniState(name, speed, loop);
        }
    }

    public override void playAni(string ani_name, bool is_loop) => PlayAni(ani_name, is_loop, 1);

    public void SetAniSpd(float speed)
    {
        for (var f = this; f?._spine != null; f = f._horse)
            if (f._spine.IsInited()) f._spine.SetAniSpd(speed);
    }

    public void PauseAni()
    {
        for (var f = this; f?._spine != null; f = f._horse) f._spine.PauseAni();
    }

    public void ContinueAni()
    {
        for (var f = this; f?._spine != null; f = f._horse) f._spine.ContinueAni();
    }

    /// <summary>
    /// "skill_start" once, then "skill_loop". The listener goes on after "skill_start" is set and reacts only to that
    /// entry's completion: replacing "idle" ends the idle entry inside the same call, which must not skip the start.
    /// </summary>
    public override void playPrepareSkill()
    {
        // Drops a listener left from an earlier prepare, so calling this twice does not leave two
        // of them.
        StopSkillListening();
        PlayAni("skill_start", false, 1);
        var state = _spine?.modelObj?.AnimationState;
        var entry = state?.GetCurrent(0);
        // When the model is not loaded or did not take the animation, the current entry has
        // another name or is missing. No listener is added then, and no loop follows.
        if (state != null && entry != null && entry.animation.name == "skill_start")
        {
            _skillStartEntry = entry;
            _skillLoopListener ??= playSkillLoop;
            state.complete.Add(_skillLoopListener);
        }
        // The horse runs the same sequence with its own entry and listener.
        _horse?.playPrepareSkill();
    }

    private void playSkillLoop(SkelTrack entry)
    {
        // Completions of other entries on this state arrive here too and are ignored.
        if (!ReferenceEquals(entry, _skillStartEntry)) return;
        // Removed before the loop starts, so the completions of the loop itself are not heard.
        StopSkillListening();
        // Plays on this character alone; the horse switches when its own start animation
        // completes.
        if (_spine != null && _spine.IsInited()) _spine.PlayAni("skill_loop", true, 1, null);
    }

    private void StopSkillListening()
    {
        if (_skillLoopListener != null) _spine?.modelObj?.AnimationState?.complete.Remove(_skillLoopListener);
        _skillStartEntry = null;
    }

    public void RegisterAniFrameTrigger(FrameTriggerCallBack? callback)
    {
        for (var f = this; f?._spine != null; f = f._horse) f._spine.RegisterFrameTriggerCallBack(callback);
    }

    public bool IsInited() => _spine != null && _spine.IsInited();

    public string GetCurrentAniName() => _spine?.GetCurrentAniName() ?? "";

    public bool GetCurrentAniIsComplete() => _spine?.CheckCurrentAniIsComplete() ?? false;

    public float GetAniEventDuration(string? ani, string? evt) => _spine?.GetAniEventDuration(ani, evt) ?? 0;

    /// <summary>
    /// Without a character the answer is 1, not 0.
    /// </summary>
    public float GetAnimationDuration(string? ani) => _spine?.GetAnimationDuration(ani) ?? 1;

    public Skeleton? GetSkeleton() => _spine?.GetSkeleton();

    public SceneObject? GetSpineObj() => _spine?.GetSpineObj();

    public List<MeshRenderer>? GetSpineRender() => _spine?.GetMeshRenderer();

    public SceneObject? GetEffectBindNode() => _spine?.GetEffectBindNode();

    public void SwitchSuit(int group, string? skin)
    {
        if (_spine == null) return;
        // A suit change on a character that is still loading is kept in the model's cache.
        if (_spine.IsInited()) _spine.ChangeSuit(group, skin);
        else _spine.SetSkinState(group, skin);
    }

    public void SwitchColor(int group, Vector4 color)
    {
        if (_spine == null) return;
        if (_spine.IsInited()) _spine.ChangeColor(group, color);
        else _spine.SetColorState(group, color);
    }

    // ---- movement -----------------------------------------------------------------------------------------------------

    protected override void goToPos(Vector3 dest, Vector3? dirto, bool stop_with_stand, EndWayCallBack? callback, object? endCallParam)
    {
        PlayAni(_move_ani, true, 1);
        // The parameter travels with the mover here, so arrived already holds either the caller's
        // parameter or the position, as EndMove chooses. Stopping before the callback lets the
        // callback begin the next move.
        forceObj.MoveTo(dest, arrived =>
        {
            stopMove();
            callback?.Invoke(arrived);
        }, endCallParam);
        if (dirto.HasValue) dirToPos(dirto.Value, true);
        _calc_unit_move = true;
    }

    public void GoToPosition(Vector3 dest, Vector3? dirto, bool stop_with_stand, EndWayCallBack? callback, object? endCallParam) =>
        goToPos(dest, dirto, true, callback, endCallParam);

    public void GoToPositionNoMoveAni(Vector3 dest, Vector3? dirto, EndWayCallBack? callback, object? endCallParam)
    {
        forceObj.MoveTo(dest, arrived =>
        {
            // Calls the base version so that arrival does not switch the animation to idle.
            base.stopMove();
            callback?.Invoke(arrived);
        }, endCallParam);
        if (dirto.HasValue) dirToPos(dirto.Value, true);
        _calc_unit_move = true;
    }

    public override void stopMove()
    {
        // The base call comes first and idle follows for rider and horse. The horse needs no stop
        // of its own, because it is carried by this mover.
        base.stopMove();
        PlayAni("idle", true, 1);
    }

    public void StopMoveNoAni() => base.stopMove();

    /// <summary>A move to <paramref name="dest"/> over <paramref name="time"/> while the skeletal child rises on a height curve; a time that is not positive arrives at once.</summary>
    public override void JumpToPos(Vector3 dest, Vector3 dirto, float height, float time)
    {
        // The negated test also catches NaN and keeps zero from becoming the divisor in
        // UpdateJumpHeight.
        if (!(time > 0))
        {
            stopMove();
            forceObj.SetPos(dest);
            _jump_curve = null;
            // A jump interrupted in mid-air has left the child raised; dropping the curve alone
            // would keep it there.
            ResetJumpHeight();
            setRotation(dirto);
            return;
        }
        var y0 = forceObj.GetPos().y;
        setMoveSpeedByTime(dest, time);
        // The values are heights for the child's local y, with the peak at half-time: a start at
        // 0, height 3 and target y 0 give 0, 3 and 0. The middle value is used as it stands and is
        // not added to the start.
        _jump_curve = new AnimCurve(
            new CurveKey(0, y0),
            new CurveKey(0.5f, height) { weightedMode = WeightedMode.In },
            new CurveKey(1, dest.y) { weightedMode = WeightedMode.Out });
        _jump_time = time;
        _jump_begin_time = Time.timeSinceSceneLoad;
        // The flight gets no direction; the callback turns the force once it has arrived.
        goToPos(dest, null, true, _ => setRotation(dirto), null);
    }

    private void ResetJumpHeight()
    {
        var child = _spine?.GetSpineObj();
        if (child == null) return;
        var p = child.transform.localPosition;
        // Just y is cleared, so a sideways offset of the child survives.
        child.transform.localPosition = new Vector3(p.x, 0, p.z);
    }

    protected override void UpdateForceMove(float elapsedTime)
    {
        // The mover carries the force along the ground path, and the height that follows goes to a
        // different object.
        forceObj.UpdateForceMove(elapsedTime);
        UpdateJumpHeight();
    }

    private void UpdateJumpHeight()
    {
        if (_jump_curve == null) return;
        var child = _spine?.GetSpineObj();
        // For a jump of 0.5 s begun at 20 s, the time 20.25 s gives 0.5; anything from 20.5 s on
        // gives 1.
        var t = Math.Min((Time.timeSinceSceneLoad - _jump_begin_time) / _jump_time, 1);
        if (child != null)
        {
            var p = child.transform.localPosition;
            child.transform.localPosition = new Vector3(p.x, _jump_curve.Evaluate(t), p.z);
        }
        // Stands outside the child test, so a jump also ends on time when the skeletal child does
        // not exist yet.
        if (t >= 1) _jump_curve = null;
    }

    /// <summary>The 0.1 s step: the smoothed turn, then the pitch (main force) or the facing on the mover; the sorting order.</summary>
    protected override void UpdateUnit()
    {
        if (_rotation_change)
        {
            // When CheckSpecialRotate claims the step, the interpolation is skipped and
            // _rotation_change stays set, yet the mover's rotation below is still written.
            if (!(needCheckSpecialRotate && CheckSpecialRotate()))
            {
                // -1 stands for no interpolation in progress; the flag is cleared further down on
                // the same value.
                if (_rotationRate != -1)
                {
                    _rotationRate += rotationSpeed * Time.deltaTime;
                    if (_rotationRate >= 1)
                    {
                        _force_rotation = _force_target_rotation;
                        _rotationRate = -1;
                    }
                    else if (Quaternion.Dot(_force_rotation, _force_target_rotation) > 0.999999f)
                    {
                        _rotationRate = -1;
                    }
                    else
                    {
                        // Each step starts from the rotation reached so far with a larger rate, so
                        // the turn gains speed. The result is normalized because interpolating the
                        // components shortens a quaternion.
                        _force_rotation = Quaternion.Lerp(_force_rotation, _force_target_rotation, _rotationRate).normalized;
                    }
                }
                UpdateUnitRotate();
                if (_rotationRate == -1) _rotation_change = false;
            }
            var go = Mover;
            if (go != null)
            {
                // The main force shows the camera pitch in local angles and ignores the facing;
                // others take the facing as a world rotation, independent of their parent.
                if (isMain) go.transform.localEulerAngles = new Vector3(_hor, 0, 0);
                else go.transform.rotation = _force_rotation;
            }
        }
        if (_calc_unit_move && UpdateUnitMove()) _calc_unit_move = false;
        if (_updateOrder) CalculateRendererOrder();
    }

    protected override bool UpdateUnitMove()
    {
        if (_updateOrder) CalculateRendererOrder();
        // False keeps _calc_unit_move set, so this goes on being called by later steps.
        return false;
    }

    // ---- appearance ----------------------------------------------------------------------------------------------------

    public override void SetFlash(Color flash_color, float flash_time, float total_time)
    {
        _spine?.SetFlash(flash_color, flash_time, total_time);
        _horse?.SetFlash(flash_color, flash_time, total_time);
    }

    public override void BeginAlphaFade(float fadeTime, float startValue, float endValue)
    {
        _spine?.BeginAlphaFade(fadeTime, startValue, endValue);
        _horse?.BeginAlphaFade(fadeTime, startValue, endValue);
    }

    public override void EndAlphaFade()
    {
        // A fade of zero length from 1 to 1 stands for ending the fade at full opacity.
        _spine?.BeginAlphaFade(0, 1, 1);
        _horse?.EndAlphaFade();
    }

    public void FreezeSpine(bool b)
    {
        for (var f = this; f?._spine != null; f = f._horse) f._spine.FreezeSpine(b);
    }

    public void LimitFrame(bool on, int max)
    {
        for (var f = this; f?._spine != null; f = f._horse) f._spine.LimitFrame(on, max);
    }

    public void SetSpineGray(Vector4 color)
    {
        for (var f = this; f?._spine != null; f = f._horse) f._spine.SetSpineGray(color);
    }

    public void SetSpineClipRect(RectTransform? rect)
    {
        for (var f = this; f?._spine != null; f = f._horse) f._spine.SetSpineClip(rect);
    }

    public void DisableSpineClip()
    {
        for (var f = this; f?._spine != null; f = f._horse) f._spine.DisableSpineClip();
    }

    /// <summary>
    /// This setter and the three after it act on the rider's character and are not passed to the
    /// horse.
    /// </summary>
    public void SetSaturation(float v) => _spine?.SetSaturation(v);

    public void SetRendererQueue(int q) => _spine?.SetSpineRendererQueue(q);

    public void AddHeadMask() => _spine?.AddHeadMask();

    public BattleObjectTweenScale? SetTweenScaleScript() => _spine?.SetTweenScaleScript();

    // ---- shadow and bones ------------------------------------------------------------------------------------------------

    public override void CreateShadow() => _spine?.CreateShadow();

    /// <summary>
    /// Shadow settings stay with this character; a horse is not given them.
    /// </summary>
    public override void SetShadowOffset(Vector3 offset) => _spine?.SetShadowObjOffset(offset);

    public void SetShadowRotation(Vector3 euler) => _spine?.SetShadowObjRotation(euler);

    public override void SetShadowScale(Vector3 scale) => _spine?.SetShadowObjScale(scale);

    public void SetShadowAlpha(float a) => _spine?.SetShadowObjAlpha(a);

    public void DestroyShadow() => _spine?.RemoveShadow();

    public void SetShadowVisible(bool b) => _spine?.SetShadowVisible(b);

    public bool IsSpineHasShadow() => _spine?.IsSpineHasShadow() ?? false;

    /// <summary>A node kept on the bone every frame, made once per bone name under "SpineBoneFollowNode".</summary>
    public SceneObject? CreateBoneFollowNode(string? bone)
    {
        // After disposeUnit the holder node is gone, so late requests get null instead of an
        // orphaned node.
        if (string.IsNullOrEmpty(bone) || bone_follow_node == null || !EngineObject.IsAlive(bone_follow_node)) return null;
        bone_follow_name_list ??= new List<string>();
        bone_follow_obj_dic ??= new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        // A second request for the same bone returns the first node, so callers share it and must
        // not destroy it as their own.
        if (bone_follow_name_list.Contains(bone) && bone_follow_obj_dic.TryGetValue(bone, out var known)) return known;
        var node = Child(bone_follow_node, bone);
        bone_follow_name_list.Add(bone);
        bone_follow_obj_dic[bone] = node;
        // Hands the node to the model, which moves it with the bone; without a character the node
        // stays at the holder's origin.
        _spine?.SetBoneFollowNode(bone, node);
        return node;
    }

    // ---- base slots ---------------------------------------------------------------------------------------------------

    public override void ResetUnitPos(bool force_pos, bool setAni)
    {
    }

    public override int getLivingUnit() => 1;
}
