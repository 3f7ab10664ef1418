/*
 * Puts a frame-mesh unit on the force's mover object and drives it from the base class's hooks.
 * createUnit obtains the unit from CharaSLGFrameMgr and disposeUnit hands it back; animation, fade
 * and shadow calls pass to the unit and have no effect while there is none. A move plays the move
 * animation and gives the path to forceObj, whose arrival callback stops the move and then informs
 * the caller. UpdateForceMove steps the mover and lays the jump height over it, while UpdateUnit
 * handles turning. Left and right are shown by the sign of the x scale, not by the rotation.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.Utils;
using Plugins.Base;

namespace GameEngine.CharaSLG;

/// <summary>
/// A force drawn by one frame-mesh unit: tilted by the camera pitch, mirrored along x to face left or right,
/// animated frame by frame, optionally with a ground shadow, moving in straight lines or jumps.
/// </summary>
public sealed class CharaSLGFrameForce : CharaSLGForce
{
    public const float DEFAULT_HOR = 40;

    private float _hor = DEFAULT_HOR;
    private CharaSLGFrame? _frame;
    private bool curDir = true;
    private Vector3 cur_scale = Vector3.one;
    /// <summary>
    /// Being set is what marks a jump in progress; UpdateJumpHeight drops it once the jump time has
    /// run out.
    /// </summary>
    private AnimCurve? _jump_curve;
    private float _jump_time;
    private float _jump_begin_time;

    /// <summary>The frame unit (none before the unit is built or after dispose).</summary>
    public CharaSLGFrame? frame => _frame;

    public float hor => _hor;

    protected override void createUnit(bool playIdleAni, bool isBigMap, bool instUnit)
    {
        var go = forceObj.GetGameObject();
        if (go == null) return;
        _frame = CharaSLGFrameMgr.Instance.AddUnit((ulong)_uid, go, layer);
        _frame.Create(_model_id);
        var cam = CameraUtils.GetCamera(GameCameraType.Camera_3D);
        // Has to be known before SetRotation below, which builds the facing from _hor. Without a
        // 3D camera the pitch falls back to 40 degrees.
        _hor = cam != null ? cam.transform.localEulerAngles.x : DEFAULT_HOR;
        // Under a live parent the object snaps to the parent's origin at unit scale. Otherwise
        // SetRotation flags a rotation change, so a later UpdateUnit applies the tilt.
        if (parent != null && EngineObject.IsAlive(parent))
        {
            go.transform.SetParent(parent, true);
            go.transform.localPosition = Vector3.zero;
            go.transform.localEulerAngles = new Vector3(_hor, 0, 0);
            go.transform.localScale = Vector3.one;
        }
        else
        {
            SetRotation(Quaternion.identity);
        }
    }

    protected override void disposeUnit()
    {
        CharaSLGFrameMgr.Instance.RemoveUnit((ulong)_uid);
        _frame = null;
        _jump_curve = null;
    }

    // ---- display ------------------------------------------------------------------------------------------

    public override void SetScale(float scale)
    {
        cur_scale = new Vector3(scale, scale, scale);
        var go = forceObj.GetGameObject();
        if (go != null) go.transform.localScale = cur_scale;
    }

    public override void SetVisible(bool flag) => forceObj.GetGameObject()?.SetActive(flag);

    public void SetTurn(bool isLeft)
    {
        var go = forceObj.GetGameObject();
        if (go == null) return;
        // Taking the absolute value first makes repeated calls harmless: with x at 2, turning
        // right gives -2, turning right again still gives -2, and turning left gives 2.
        cur_scale.x = isLeft ? Math.Abs(cur_scale.x) : -Math.Abs(cur_scale.x);
        go.transform.localScale = cur_scale;
        curDir = isLeft;
    }

    public bool GetCurDir() => curDir;

    public void PlayAni(string ani_name, bool is_loop, float ani_speed) => _frame?.PlayAni(ani_name, is_loop, ani_speed);

    public override void playAni(string ani_name, bool is_loop) => PlayAni(ani_name, is_loop, 1);

    public void SetAniSpd(float ani_speed)
    {
        // A speed given before the model is ready is dropped rather than kept for later.
        if (_frame != null && _frame.IsInited()) _frame.SetAniSpd(ani_speed);
    }

    public void PauseAni() => _frame?.PauseAni();

    public void ContinueAni() => _frame?.ContinueAni();

    public bool CheckHasAnimation(string name) => _frame?.HasAni(name) ?? false;

    public float GetAnimationDuration(string ani) => CheckHasAnimation(ani) ? 1 : 0;

    public bool IsInited() => _frame != null && _frame.IsInited();

    public string GetCurrentAniName() => _frame?.GetCurrentAniName() ?? "";

    public bool GetCurrentAniIsComplete() => false;

    public override void BeginAlphaFade(float fadeTime, float startValue, float endValue) => _frame?.BeginAlphaFade(fadeTime, startValue, endValue);

    /// <summary>
    /// Asks for a fade of zero length from 1 to 1, which replaces a running fade with full opacity.
    /// </summary>
    public override void EndAlphaFade() => _frame?.BeginAlphaFade(0, 1, 1);

    public void FreezeSpine(bool freeze_flag)
    {
        if (_frame != null) _frame.need_freeze = freeze_flag;
    }

    public override void SetSortingOrder(int order) => _frame?.SetSortingOrder(order);

    public void SetRenderQueue(int queue) => _frame?.SetRenderQueue(queue);

    public List<MeshRenderer>? GetSpineRender() => _frame?.GetMeshRenderers();

    public SceneObject? GetSpineObj() => forceObj.GetGameObject();

    // ---- shadow ---------------------------------------------------------------------------------------------

    public override void CreateShadow() => _frame?.CreateShadow();

    public void DestroyShadow() => _frame?.RemoveShadow();

    /// <summary>
    /// The frame unit takes a single offset, so x and y of the vector are ignored.
    /// </summary>
    public override void SetShadowOffset(Vector3 offset) => _frame?.SetShadowOffset(offset.z);

    public override void SetShadowScale(Vector3 scale) => _frame?.SetShadowScale(scale.x, scale.y, scale.z);

    public void SetShadowRotation(Vector3 _euler) => _frame?.SetShadowObjRotation(_euler.x, _euler.y, _euler.z);

    public void SetShadowAlpha(float _alpha) => _frame?.SetShadowObjAlpha(_alpha);

    public override int getLivingUnit() => 1;

    public override void ResetUnitPos(bool force_pos, bool setAni)
    {
    }

    protected override bool UpdateUnitMove() => false;

    // ---- position and facing ---------------------------------------------------------------------------------

    public override void SetRotation(Quaternion q)
    {
        var e = q.eulerAngles;
        var facing = Quaternion.Euler(_hor, Positive(e.y), Positive(e.z));
        // Current and target facing become equal, so there is nothing left to interpolate and the
        // turn is immediate. The stored facing carries the camera pitch as x, while the mover
        // receives the caller's rotation unchanged.
        _force_rotation = _force_target_rotation = facing;
        forceObj.SetRotate(q);
        _unit_rotation_speed = 0;
        // Without this flag UpdateUnit would skip its turning block and the tilt would not be
        // written to the object.
        _rotation_change = true;
        ResetUnitPos(true, true);
        _calc_unit_move = false;
    }

    private static float Positive(float a)
    {
        // The remainder keeps the sign of its input in C#, hence the correction: -90 becomes 270,
        // 450 becomes 90 and 360 becomes 0.
        a %= 360;
        return a < 0 ? a + 360 : a;
    }

    public void SetSpineRotation(Quaternion spine_rot) => SetRotation(spine_rot);

    public void SetPos(Vector3 pos, bool dir)
    {
        if (forceObj.IsNil()) return;
        forceObj.SetPos(pos);
        SetTurn(dir);
    }

    public void SetPosAndDir(Vector3 pos, Vector3 dir)
    {
        if (forceObj.IsNil()) return;
        // The running move is stopped before the position is set, so its later steps cannot carry
        // the force away from the new place.
        stopMove();
        forceObj.SetPos(pos);
        if (!setRotation(dir)) ResetUnitPos(true, true);
    }

    /// <summary>
    /// The object's local position is preferred because a jump writes its height there; the mover's
    /// own value serves when there is no object.
    /// </summary>
    public Vector3 GetPos() => forceObj.GetGameObject()?.transform.localPosition ?? forceObj.GetPos();

    protected override void goToPos(Vector3 dest, Vector3? dirto, bool stop_with_stand, EndWayCallBack? callback, object? endCallParam)
    {
        // Played before MoveTo, so that if the move should end inside that call, the idle
        // animation from stopMove is the last one set.
        PlayAni(_move_ani, true, 1);
        // The mover gets a null parameter and therefore reports its position through EndMove; the
        // caller's own parameter, if any, replaces it in the closure. The stop comes before the
        // callback, so a callback that starts another move is not stopped again.
        forceObj.MoveTo(dest, arrived =>
        {
            stopMove();
            callback?.Invoke(endCallParam ?? arrived);
        }, null);
        if (dirto.HasValue) dirToPos(dirto.Value, true);
        _calc_unit_move = true;
    }

    public void GoToPosition(Vector3 dest, Vector3? dirto, bool stop_with_stand, EndWayCallBack? callback, object? endCallParam) =>
        goToPos(dest, dirto, stop_with_stand, callback, endCallParam);

    public void GoToPositionNoMoveAni(Vector3 dest, Vector3? dirto, EndWayCallBack? callback, object? endCallParam)
    {
        forceObj.MoveTo(dest, arrived =>
        {
            // The base version is called to leave the current animation alone; the override would
            // switch it to idle.
            base.stopMove();
            callback?.Invoke(endCallParam ?? arrived);
        }, null);
        if (dirto.HasValue) dirToPos(dirto.Value, true);
        _calc_unit_move = true;
    }

    public override void stopMove()
    {
        base.stopMove();
        PlayAni("idle", true, 1);
    }

    public void StopMoveNoAni() => base.stopMove();

    /// <summary>A move to <paramref name="dest"/> over <paramref name="time"/> on a three-key height curve peaking at <paramref name="height"/>; a time that is not positive arrives at once.</summary>
    public override void JumpToPos(Vector3 dest, Vector3 dirto, float height, float time)
    {
        // Written as a negation so that NaN also takes this branch. It keeps zero out of
        // _jump_time, by which UpdateJumpHeight divides.
        if (!(time > 0))
        {
            stopMove();
            forceObj.SetPos(dest);
            _jump_curve = null;
            setRotation(dirto);
            return;
        }
        var y0 = forceObj.GetPos().y;
        setMoveSpeedByTime(dest, time);
        // The middle value is an absolute height, not a rise above the start: from y 2 with height
        // 5 to a target at y 0, the curve gives 2, 5 and 0 at the start, half-time and end.
        _jump_curve = new AnimCurve(new CurveKey(0, y0, 0, 0), new CurveKey(0.5f, height, 0, 0), new CurveKey(1, dest.y, 0, 0));
        _jump_time = time;
        _jump_begin_time = Time.timeSinceSceneLoad;
        // No direction is passed for the flight itself; the final facing is set by the callback
        // after arrival.
        goToPos(dest, null, true, _ => setRotation(dirto), null);
    }

    protected override void UpdateForceMove(float elapsedTime)
    {
        forceObj.UpdateForceMove(elapsedTime);
        // Has to follow the mover's step, so that the curve's y is the one that stays on the
        // object for this update.
        UpdateJumpHeight();
    }

    private void UpdateJumpHeight()
    {
        var go = forceObj.GetGameObject();
        if (go == null || _jump_curve == null) return;
        // The fraction is capped at 1: a jump of 2 s begun at 10 s gives 0.5 at 11 s and 1 at 12.5
        // s, where the target height is written once more and the curve is dropped.
        var t = Math.Min((Time.timeSinceSceneLoad - _jump_begin_time) / _jump_time, 1);
        var p = go.transform.localPosition;
        go.transform.localPosition = new Vector3(p.x, _jump_curve.Evaluate(t), p.z);
        if (t >= 1) _jump_curve = null;
    }

    /// <summary>The facing step: turns as the base does, then leaves the object tilted by −pitch and shows the clock's frame again.</summary>
    protected override void UpdateUnit()
    {
        // Remembered here because the block below may clear _rotation_change, yet the tilt must
        // still be written for the step that finishes the turn.
        var pending = _rotation_change;
        // CheckSpecialRotate is asked only when needed; when it returns true it has claimed this
        // step and the ordinary turn is skipped.
        if (_rotation_change && !(needCheckSpecialRotate && CheckSpecialRotate()))
        {
            // A rate of -1 means no interpolation is running.
            if (_rotationRate != -1)
            {
                // The rate grows while the start of the Lerp moves along too, so the turn speeds
                // up. With steps of 0.2 from 0, about 0.8, 0.48, 0.19 and 0.04 of the angle
                // remain, and the fifth step snaps to the target.
                _rotationRate += rotationSpeed * Time.deltaTime;
                if (_rotationRate >= 1)
                {
                    _force_rotation = _force_target_rotation;
                    _rotationRate = -1;
                }
                else if (Quaternion.Dot(_force_rotation, _force_target_rotation) > 0.999999f)
                {
                    // The two rotations are practically the same, so the turn ends early without a
                    // snap.
                    _rotationRate = -1;
                }
                else
                {
                    _force_rotation = Quaternion.Lerp(_force_rotation, _force_target_rotation, _rotationRate).normalized;
                }
            }
            UpdateUnitRotate();
            if (_rotationRate == -1) _rotation_change = false;
        }
        var go = forceObj.GetGameObject();
        if (pending && go != null)
        {
            // The facing is not written to the object, just the negated pitch: a camera pitch of
            // 40 gives an x angle of -40.
            go.transform.localEulerAngles = new Vector3(-_hor, 0, 0);
            var ctrl = _frame?.ctrl;
            if (ctrl != null) _frame!.SetFrame(ctrl.AniName, ctrl.FrameIdx);
        }
        // UpdateUnitMove returns false in this class, so the flag is not cleared from here.
        if (_calc_unit_move && UpdateUnitMove()) _calc_unit_move = false;
    }
}
