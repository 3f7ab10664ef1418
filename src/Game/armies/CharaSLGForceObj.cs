/*
 * Defines the contract between a force and the scene object that carries it: position,
 * straight-line moves and rotation, with the arrival callback and its parameter held in two shared
 * fields. MoveTo takes the callback, UpdateForceMove and UpdateForceRotate advance by elapsed
 * time, and EndMove closes a move by stopping it and reporting to the callback.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;

namespace GameEngine.CharaSLG;

/// <summary>The mover of a force: the scene object that stands for it and its straight-line moves.</summary>
public abstract class CharaSLGForceObj
{
    public EndWayCallBack? endCallback;
    public object? endCallParam;

    public abstract bool IsNil();
    public abstract void Create(string name);
    public abstract void Dispose();
    public virtual BoxCollider? CreateBoxCollider() => null;
    public virtual SceneObject? GetGameObject() => null;
    public abstract void SetPos(Vector3 pos);
    public abstract Vector3 GetPos();
    public abstract void MoveTo(Vector3 dest_pos, EndWayCallBack? callback, object? callback_param);
    public abstract void StopMove();
    public abstract bool IsMoving();
    public abstract Vector3 GetDestPos();
    public abstract bool SetMoveSpeed(float move_speed);
    public abstract float GetMoveSpeed();
    public abstract bool UpdateForceMove(float delta_time);
    public abstract void SetRotate(Quaternion q);
    public abstract Quaternion GetRotate();
    public abstract void RotateTo(Quaternion dir);
    public abstract void StopRotate();
    public abstract bool IsRotating();
    public abstract Quaternion GetDestRotate();
    public abstract void SetRotateSpeed(float speed);
    public abstract float GetRotateSpeed();
    public abstract void UpdateForceRotate(float delta_time);

    /// <summary>Stops, then calls the arrival callback with the caller's parameter or the current position.</summary>
    public void EndMove()
    {
        StopMove();
        // The callback is read after StopMove, so an override of StopMove that clears endCallback
        // silences the arrival report. Stopping first also lets the callback start a new move that
        // nothing here cancels.
        var cb = endCallback;
        if (cb == null) return;
        cb(endCallParam ?? GetPos());
    }
}
