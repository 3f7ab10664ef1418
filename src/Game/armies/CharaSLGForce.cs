/*
 * Holds the state and frame order that concrete forces share, while a CharaSLGForceObj carries
 * position and motion. createForce clears what was there, makes the scene object, fills the fields
 * and only then asks the subclass to build its units. From then on Update drives the force: it
 * moves it each frame and, about every 0.1 s, lets UpdateUnit apply the facing. Turn and move
 * requests mostly write the rotation fields and raise _rotation_change or _calc_unit_move, which
 * UpdateFacing consumes later. Subclasses plug in through createUnit, disposeUnit, ResetUnitPos
 * and the virtual hooks.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Plugins.Base;

namespace GameEngine.CharaSLG;

/// <summary>
/// The base of every force: identity, the mover that carries its scene object, ground flattening, smoothed
/// facing, the 0.1 s unit/group/hide cadence, and the requests Lua sends. What a concrete force draws is
/// declared here as virtual operations, most of them empty.
/// </summary>
public abstract class CharaSLGForce
{
    public const float UPDATE_DELTA = 0.1f;
    public const float DEFAULT_UNIT_ROTATE_SPEED = 100;

    public static bool USE_INST_UNIT;

    public CharaSLGForceObj forceObj = new CharaSLGForceGameObject();
    protected long _uid;
    protected float _scale = 1;
    public string? layer;
    public Transform? parent;
    protected bool _is_visible = true;
    /// <summary>
    /// Counts down to the next cadence step. It starts at zero, so the first Update runs that step
    /// at once.
    /// </summary>
    protected float _cur_update_delta;
    protected string _move_ani = "run";
    protected int _tex_id;
    public int[]? unitModelIDArray;
    protected int _render_type;
    protected string? _cloth_path, _head_path;
    protected Action? _spine_callback;
    protected bool _force_on_ground = true;
    public bool needCheckSpecialRotate { get; set; } = true;
    public float rotationSpeed { get; set; } = 360;
    protected Quaternion _force_rotation = Quaternion.identity;
    protected Quaternion _force_target_rotation = Quaternion.identity;
    protected bool _rotation_change;
    protected float _unit_rotation_speed = DEFAULT_UNIT_ROTATE_SPEED;
    protected bool _calc_unit_pos_after_rotate = true;
    protected bool _use_unit_rotate;
    /// <summary>
    /// Progress of the smoothed turn: -1 means none is running, a turn starts at 0 and ends on
    /// reaching 1. UpdateFacing compares the -1 exactly, so no other idle value will do.
    /// </summary>
    protected float _rotationRate = -1;
    protected bool _unit_own_rotation;
    /// <summary>
    /// All zeros is not a rotation. getUnitRotate returns this field only under _unit_own_rotation,
    /// which TurnTowards sets together with a real value.
    /// </summary>
    protected Quaternion _unit_rotation = new(0, 0, 0, 0);
    /// <summary>
    /// Starts true so that the first Update calls UpdateShadowDepth, which then runs each frame
    /// until it returns false.
    /// </summary>
    protected bool _update_shadow = true;
    protected bool _show_inverted_Image;
    protected float _invertedY;
    public bool keepCorpse { get; set; }
    protected bool _calc_unit_move;
    protected int showCount;

    /// <summary>
    /// First entry of unitModelIDArray, or 0 when the array is null or empty. The setter overwrites
    /// that entry in place, so an array handed in from outside changes too: with [7, 8], setting 5
    /// gives [5, 8].
    /// </summary>
    public int _model_id
    {
        get => unitModelIDArray is { Length: > 0 } a ? a[0] : 0;
        set
        {
            if (unitModelIDArray is { Length: > 0 }) unitModelIDArray[0] = value;
            else unitModelIDArray = [value];
        }
    }

    // ---- creation and life ---------------------------------------------------------------------------------

    public virtual void createForce(long uid, int model_id, int tex_id)
    {
        // Has to come first: the mover's Create returns early while its scene object is alive, so
        // the old object and name would stay.
        dispose();
        forceObj.Create(uid.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _uid = uid;
        _tex_id = tex_id;
        _model_id = model_id;
        createUnit(false, true, false);
        // The zero direction makes setRotation refuse, so this puts the force at the origin, keeps
        // the last facing and lays the units out once through ResetUnitPos.
        setPos(Vector3.zero, Vector3.zero);
    }

    public virtual void createForce(long uid, int render_type, string? cloth_path, string? head_path, Action? callback)
    {
        dispose();
        forceObj.Create(uid.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _uid = uid;
        _render_type = render_type;
        _cloth_path = cloth_path;
        _head_path = head_path;
        // createUnit takes none of these values as arguments, so the fields must be filled before
        // it is called.
        _spine_callback = callback;
        createUnit(false, true, false);
        setPos(Vector3.zero, Vector3.zero);
    }

    public virtual void dispose()
    {
        disposeUnit();
        forceObj.Dispose();
    }

    protected abstract void createUnit(bool playIdleAni, bool isBigMap, bool instUnit);
    /// <summary>
    /// Must cope with having no units, because createForce reaches it through dispose before the
    /// first createUnit.
    /// </summary>
    protected abstract void disposeUnit();

    public virtual bool isObjNil() => forceObj.IsNil();

    public SceneObject? getGameObject() => forceObj.GetGameObject();

    public Transform? getObjTran()
    {
        var go = forceObj.GetGameObject();
        return go != null && EngineObject.IsAlive(go) ? go.transform : null;
    }

    public SceneObject? gameObject
    {
        get
        {
            EngineLog.Error("warning : 建议使用getGameObject()和getObjTran()接口");
            return forceObj.GetGameObject();
        }
    }

    public BoxCollider? CreateBoxCollider() => forceObj.CreateBoxCollider();

    /// <summary>
    /// Only remembers the transform; nothing is reparented here. A null or destroyed argument keeps
    /// the previous parent.
    /// </summary>
    public void setParent(SceneObject? p)
    {
        if (p == null || !EngineObject.IsAlive(p)) return;
        parent = p.transform;
    }

    public virtual void setLayer(string? layerType) => layer = layerType;

    public long GetUID() => _uid;

    public int GetRenderType() => _render_type;

    public float GetScale() => _scale;

    public bool GetVisible() => _is_visible;

    // ---- per-frame step --------------------------------------------------------------------------------------

    public void Update(float elapsedTime)
    {
        // Without a scene object the whole step is skipped, and the cadence countdown stands still
        // too.
        if (isObjNil()) return;
        _cur_update_delta -= elapsedTime;
        UpdateForceMove(elapsedTime);
        UpdatePosition();
        if (_cur_update_delta <= 0)
        {
            // The countdown restarts at 0.1 instead of adding it, so overshoot is dropped: with
            // 0.03 s frames it goes 0.07, 0.04, 0.01, -0.02 and fires every fourth frame, 0.12 s
            // apart.
            _cur_update_delta = UPDATE_DELTA;
            UpdateUnit();
            UpdateGroupAni();
            UpdateHide();
        }
        if (_update_shadow) _update_shadow = UpdateShadowDepth();
    }

    public void LateUpdate(float elapsedTime)
    {
    }

    /// <summary>The facing step: advances a smoothed turn and gives the facing to the scene object.</summary>
    protected virtual void UpdateUnit() => UpdateFacing();

    protected void UpdateFacing()
    {
        if (_rotation_change)
        {
            // When the special check takes over, smoothing is skipped and _rotation_change stays
            // up, so the check repeats on the next step; the present _force_rotation is still
            // written below.
            if (!(needCheckSpecialRotate && CheckSpecialRotate()))
            {
                if (_rotationRate != -1)
                {
                    // With the default speed 360 and a 0.016 s frame one step adds 5.76, so the
                    // turn completes at once; a speed of 10 adds 0.16 and takes several steps.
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
                        // Blends from the present rotation, not from where the turn began, so
                        // progress values of 0.25, 0.5 and 0.75 cover roughly 25, 62 and 91
                        // percent of the way. Blending components does not keep unit length, hence
                        // normalized.
                        _force_rotation = Quaternion.Lerp(_force_rotation, _force_target_rotation, _rotationRate).normalized;
                    }
                }
                UpdateUnitRotate();
                if (_rotationRate == -1) _rotation_change = false;
            }
            var go = forceObj.GetGameObject();
            if (go != null) go.transform.rotation = _force_rotation;
        }
        // The flag stays raised until UpdateUnitMove returns true, so unit movement can span many
        // steps.
        if (_calc_unit_move && UpdateUnitMove()) _calc_unit_move = false;
    }

    // ---- position and movement ---------------------------------------------------------------------------

    public Vector3 getPos() => forceObj.GetPos();

    public Vector3 getDestPos() => forceObj.GetDestPos();

    /// <summary>
    /// Drops y to 0 while _force_on_ground is set, so (3, 5, 2) becomes (3, 0, 2).
    /// </summary>
    public Vector3 getOnGroundPos(Vector3 pos) => _force_on_ground ? new Vector3(pos.x, 0, pos.z) : pos;

    public virtual void setPos(Vector3 pos, Vector3 dir)
    {
        // A move left running would find its destination equal to the new position and count as
        // arrived on the next tick.
        stopMove();
        forceObj.SetPos(getOnGroundPos(pos));
        // SetRotation already lays the units out, so ResetUnitPos is called here only when dir is
        // too short to give a facing.
        if (!setRotation(dir)) ResetUnitPos(true, true);
    }

    /// <summary>
    /// Leaves facing and units alone and does not call stopMove. The mover's SetPos still shifts
    /// the destination along, so a running move ends on its next tick.
    /// </summary>
    public void SetTransformPosOnly(Vector3 pos) => forceObj.SetPos(getOnGroundPos(pos));

    public virtual void SetForceOnGround(bool on_ground) => _force_on_ground = on_ground;

    public virtual bool setMoveSpeed(float move_speed) => forceObj.SetMoveSpeed(move_speed);

    public float GetMoveSpeed() => forceObj.GetMoveSpeed();

    /// <summary>A speed that covers the distance to <paramref name="dest_pos"/> in <paramref name="move_time"/>; a time that is not positive is refused.</summary>
    public void setMoveSpeedByTime(Vector3 dest_pos, float move_time)
    {
        // Written as a negation so that NaN is refused together with zero and negative times.
        if (!(move_time > 0))
        {
            BaseLogger.Warning("setMoveSpeedByTime: move time {0} is not positive, speed kept", move_time);
            return;
        }
        // 30 units in 6 s gives speed 5. The distance includes y, because dest_pos is not passed
        // through getOnGroundPos.
        setMoveSpeed(Vector3.Distance(forceObj.GetPos(), dest_pos) / move_time);
    }

    /// <summary>
    /// Shared by the goToPosition variants. dirto is a point to look at, not a direction, and null
    /// keeps the present facing. The walk itself happens in later Update calls.
    /// </summary>
    protected virtual void goToPos(Vector3 dest, Vector3? dirto, bool stop_with_stand, EndWayCallBack? callback, object? endCallParam)
    {
        var target = getOnGroundPos(dest);
        // The callback receives endCallParam if there is one, otherwise whatever the mover passes
        // on arrival.
        forceObj.MoveTo(target, callback == null ? null : arrived => callback(endCallParam ?? arrived), null);
        if (dirto.HasValue) dirToPos(dirto.Value, true);
        _calc_unit_move = true;
    }

    public void goToPosition(Vector3 dest, EndWayCallBack? callback = null, object? endCallParam = null) => goToPos(dest, dest, true, callback, endCallParam);

    public void goToPositionNoStop(Vector3 dest, EndWayCallBack? callback = null, object? endCallParam = null) => goToPos(dest, dest, false, callback, endCallParam);

    public void goToPositionWithDir(Vector3 dest, Vector3 dirto, EndWayCallBack? callback = null, object? endCallParam = null) =>
        goToPos(dest, dirto, true, callback, endCallParam);

    public void goToPositionWithoutDir(Vector3 dest, EndWayCallBack? callback = null, object? endCallParam = null) =>
        goToPos(dest, null, true, callback, endCallParam);

    public virtual void stopMove()
    {
        forceObj.StopMove();
        UpdateUnitRotate();
    }

    public virtual bool IsMoving() => forceObj.IsMoving();

    public bool GetIsMoving() => forceObj.IsMoving();

    public void EndMove()
    {
    }

    protected virtual void UpdateForceMove(float elapsedTime) => forceObj.UpdateForceMove(elapsedTime);

    public virtual void JumpToPos(Vector3 dest, Vector3 dirto, float height, float time)
    {
    }

    protected virtual void UpdatePosition()
    {
    }

    public virtual void copyPos(int copyForm)
    {
    }

    public virtual void SetPosAndDirNoStopMove(Vector3 pos, Vector3 dir)
    {
    }

    public virtual void SetUnitPos(int pos_idx, Vector3 pos)
    {
    }

    // ---- facing -----------------------------------------------------------------------------------------------

    public bool setRotation(Vector3 dir)
    {
        if (dir.magnitude <= 0.001f) return false;
        SetRotation(Quaternion.LookRotation(dir, Vector3.up));
        return true;
    }

    /// <summary>
    /// Snaps the facing. With current and target equal there is nothing to blend, so a turn already
    /// running ends at the next facing step.
    /// </summary>
    public virtual void SetRotation(Quaternion q)
    {
        _force_target_rotation = _force_rotation = q;
        forceObj.SetRotate(q);
        _unit_rotation_speed = 0;
        _rotation_change = true;
        ResetUnitPos(true, true);
        _calc_unit_move = false;
    }

    public virtual void dirTo(Vector3 dir, bool update_unit_pos)
    {
        if (dir.magnitude <= 0.001f) return;
        TurnTowards(Quaternion.LookRotation(dir, Vector3.up), update_unit_pos);
    }

    /// <summary>
    /// Common end of dirTo and LocalEulerAngles. With update_unit_pos the force turns and
    /// getUnitRotate follows it; without it getUnitRotate reports the target at once, and
    /// setUnitRotation decides what happens, which in this base is the same smoothed turn.
    /// </summary>
    private void TurnTowards(Quaternion target, bool update_unit_pos)
    {
        _force_target_rotation = target;
        _unit_rotation_speed = DEFAULT_UNIT_ROTATE_SPEED;
        if (!update_unit_pos)
        {
            _unit_own_rotation = true;
            _unit_rotation = target;
            setUnitRotation(target);
        }
        else
        {
            _unit_own_rotation = false;
            _rotationRate = 0;
            _rotation_change = true;
        }
    }

    /// <summary>
    /// Turns a world point into a flat direction: from (2, 0, 3) to (5, 9, 3) gives (3, 0, 0). A
    /// point straight above or below gives zero length, which dirTo ignores.
    /// </summary>
    public void dirToPos(Vector3 target, bool update_unit_pos)
    {
        var pos = forceObj.GetPos();
        dirTo(new Vector3(target.x - pos.x, 0, target.z - pos.z), update_unit_pos);
    }

    /// <summary>
    /// Despite the word local, UpdateFacing writes the result to transform.rotation, which is in
    /// world space.
    /// </summary>
    public void LocalEulerAngles(Vector3 angles, bool update_unit_pos) => TurnTowards(Quaternion.Euler(angles), update_unit_pos);

    /// <summary>
    /// Without reOrderUnit the facing snaps, scene object included; with it only the target
    /// changes. A dir too short for a heading keeps the facing but still lays out the units and
    /// raises both flags.
    /// </summary>
    public virtual void setStopMoveRotation(Vector3 dir, bool reOrderUnit)
    {
        var valid = dir.magnitude > 0.001f;
        if (valid && reOrderUnit)
        {
            _force_target_rotation = Quaternion.LookRotation(dir, Vector3.up);
        }
        else if (valid)
        {
            _force_target_rotation = _force_rotation = Quaternion.LookRotation(dir, Vector3.up);
            forceObj.SetRotate(_force_rotation);
        }
        _unit_rotation_speed = DEFAULT_UNIT_ROTATE_SPEED;
        _rotation_change = true;
        ResetUnitPos(false, true);
        _calc_unit_move = true;
    }

    /// <summary>
    /// The base does not read r, which TurnTowards has already stored, and restarts the turn
    /// towards _force_target_rotation.
    /// </summary>
    protected virtual void setUnitRotation(Quaternion r)
    {
        _rotationRate = 0;
        _unit_rotation_speed = DEFAULT_UNIT_ROTATE_SPEED;
        _rotation_change = true;
    }

    public Quaternion getRotate() => _force_rotation;

    public Quaternion getUnitRotate() => _unit_own_rotation ? _unit_rotation : _force_rotation;

    public bool GetUseUnitRotate() => _use_unit_rotate && !forceObj.IsMoving();

    public void SetUseUnitRotate(bool use) => _use_unit_rotate = use;

    public void SetCalcUnitPosAfterRotate(bool calc) => _calc_unit_pos_after_rotate = calc;

    protected virtual bool CheckSpecialRotate() => false;

    protected virtual void UpdateUnitRotate()
    {
    }

    protected virtual bool UpdateUnitMove() => false;

    // ---- display requests ---------------------------------------------------------------------------------

    public abstract void SetScale(float scale);
    public abstract void SetVisible(bool flag);

    public virtual void SetBound(float width, float height)
    {
    }

    public virtual void SetIgnoreY(bool ignore_y)
    {
    }

    public virtual void SetFlash(Color flash_color, float flash_time, float total_time)
    {
    }

    public virtual void BeginAlphaFade(float fadeTime, float startValue, float endValue)
    {
    }

    public virtual void EndAlphaFade()
    {
    }

    public virtual void SetSortingOrder(int order)
    {
    }

    public virtual void CreateShadow()
    {
    }

    public virtual void RefreshShadow()
    {
    }

    public virtual void SetShadowOffset(Vector3 offset)
    {
    }

    public virtual void SetShadowScale(Vector3 scale)
    {
    }

    public virtual void showBroken(bool flag, string? effect_name)
    {
    }

    // ---- battle requests ----------------------------------------------------------------------------------

    public virtual void AddFightTarget(CharaSLGForce? force)
    {
    }

    public virtual void RemoveFightTarget(CharaSLGForce? force)
    {
    }

    public virtual void SetFightTarget(CharaSLGForce[]? target_force)
    {
    }

    /// <summary>
    /// Goes through SetFightTarget, so an override of that must accept null as "no targets".
    /// </summary>
    public virtual void ClearFightTarget() => SetFightTarget(null);

    public virtual void setPercent(float percent, bool play_die_ani)
    {
    }

    public virtual void setPercentDieFly(float percent, bool play_die_ani, float min_dist, float max_dist)
    {
    }

    public virtual void hitFlyPercent(float percent, float min_dist, float max_dist, int min_angle, int max_angle, Vector3 go_to_pos, float duration_time)
    {
    }

    public virtual void hitBackPercent(float percent, float min_dist, float max_dist, int min_angle, int max_angle, Vector3 go_to_pos, float duration_time)
    {
    }

    // ---- animation requests -------------------------------------------------------------------------------

    public virtual void playAni(string ani_name, float ani_speed, int loop_time)
    {
    }

    public virtual void playAni(int ani_id, float ani_speed, int loop_time)
    {
    }

    public virtual void playAni(string ani_name, bool is_loop)
    {
    }

    public virtual void playAniWithTime(string ani_name, float time)
    {
    }

    public virtual void playAniWithTime(int ani_id, float time)
    {
    }

    public virtual void playPrepareSkill()
    {
    }

    public virtual void PlayAniList(List<AniInfo>? list)
    {
    }

    public virtual void doAniWithMoveEff(string ani_name, float ani_speed, float create_time, string eff_name, Vector3 target_pos, int eff_type,
        bool is_main_role, bool dont_filter_eff)
    {
    }

    public virtual void doAniWithMoveEff(int ani_id, float ani_speed, float create_time, string eff_name, Vector3 target_pos, int eff_type,
        bool is_main_role, bool dont_filter_eff)
    {
    }

    public virtual void doAniWithMoveEffAndTime(string ani_name, float ani_speed, float create_time, string eff_name, Vector3 target_pos,
        int eff_type, bool is_main_role)
    {
    }

    public virtual void doAniWithMoveEffAndTime(int ani_id, float ani_speed, float create_time, string eff_name, Vector3 target_pos,
        int eff_type, bool is_main_role)
    {
    }

    /// <summary>
    /// Speed is fixed at 1, and the effect's creation time comes from the parameters GetBezierParma
    /// gives for eff_type.
    /// </summary>
    public void doAniWithMoveEffWithType(string ani_name, string eff_name, Vector3 target_pos, int eff_type, bool is_main_role, bool dont_filter_eff) =>
        doAniWithMoveEff(ani_name, 1, SLGCharaDefine.GetBezierParma(eff_type).create_time, eff_name, target_pos, eff_type, is_main_role, dont_filter_eff);

    public void doAniWithMoveEffWithType(int ani_id, string eff_name, Vector3 target_pos, int eff_type, bool is_main_role, bool dont_filter_eff) =>
        doAniWithMoveEff(ani_id, 1, SLGCharaDefine.GetBezierParma(eff_type).create_time, eff_name, target_pos, eff_type, is_main_role, dont_filter_eff);

    public virtual bool SetMoveAni(string ani)
    {
        if (ani == _move_ani) return false;
        _move_ani = ani;
        return true;
    }

    public string GetMoveAni() => _move_ani;

    protected virtual void UpdateHide()
    {
    }

    protected virtual void UpdateGroupAni()
    {
    }

    // ---- other --------------------------------------------------------------------------------------------

    public void SetShadowDepthUpdate(bool flag)
    {
        // Runs one update at once and lets its result decide whether Update goes on calling it.
        if (flag) _update_shadow = UpdateShadowDepth();
    }

    protected virtual bool UpdateShadowDepth() => false;

    public void ShowInvertedImage(float y)
    {
        _show_inverted_Image = true;
        _invertedY = y;
    }

    public virtual void setUnitCount(int count) => showCount = count;

    /// <summary>
    /// Runs inside createForce, through setPos, so it must work right after createUnit.
    /// </summary>
    public abstract void ResetUnitPos(bool force_pos, bool setAni);

    public abstract int getLivingUnit();

    /// <summary>A skeletal force drawn by the world renderer (what the manager's force count counts).</summary>
    internal virtual bool IsSkeletalWorldForce => false;
}
