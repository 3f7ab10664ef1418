/*
 * Moves one scene object in a straight line and remembers position and rotation itself, so that
 * state outlives the object. MoveTo sets the goal and UpdateForceMove, called once per tick, steps
 * towards it until it lands and calls the inherited EndMove. RotateTo and UpdateForceRotate work
 * alike for turning, while SetPos and SetRotate jump at once.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using GameEngine.Utils;

namespace GameEngine.CharaSLG;

/// <summary>The mover over a scene object: constant-speed straight moves with the overshoot clamped and the arrival callback.</summary>
public sealed class CharaSLGForceGameObject : CharaSLGForceObj
{
    public SceneObject? gameObject;
    public Vector3 forceDestPos;
    public Vector3 forceCurPos;
    public float moveSpeed = 5;
    public bool isMoving;
    public Quaternion forceCurRotation = Quaternion.identity;
    public Quaternion forceDestRotation = Quaternion.identity;
    public float rotationSpeed = 10;
    public bool isRotating;
    public float rotationRate = -1;

    public override bool IsNil() => gameObject == null || !EngineObject.IsAlive(gameObject);

    public override void Create(string name)
    {
        // A live object is kept with its old name, so Dispose must come first to get a new one.
        if (!IsNil()) return;
        gameObject = new SceneObject(name);
    }

    public override void Dispose()
    {
        if (gameObject != null && EngineObject.IsAlive(gameObject)) EngineObject.Destroy(gameObject);
        gameObject = null;
    }

    public override SceneObject? GetGameObject() => IsNil() ? null : gameObject;

    public override BoxCollider? CreateBoxCollider() => IsNil() ? null : UIObjectTools.AddMissingComponent<BoxCollider>(gameObject!);

    public override void SetPos(Vector3 pos)
    {
        forceDestPos = forceCurPos = pos;
        if (!IsNil()) gameObject!.transform.position = pos;
    }

    /// <summary>
    /// Falls back to the remembered position after Dispose. UpdateForceMove starts from
    /// forceCurPos, so a transform moved by other code is seen here but overwritten by the next
    /// step.
    /// </summary>
    public override Vector3 GetPos() => IsNil() ? forceCurPos : gameObject!.transform.position;

    public override void MoveTo(Vector3 dest_pos, EndWayCallBack? callback, object? callback_param)
    {
        forceDestPos = dest_pos;
        isMoving = true;
        endCallback = callback;
        endCallParam = callback_param;
    }

    public override void StopMove()
    {
        // EndMove is not called, so stopping is not reported as an arrival.
        isMoving = false;
        forceDestPos = forceCurPos;
    }

    public override bool IsMoving() => isMoving;

    public override Vector3 GetDestPos() => forceDestPos;

    public override bool SetMoveSpeed(float move_speed)
    {
        if (move_speed == moveSpeed) return false;
        moveSpeed = move_speed;
        return true;
    }

    public override float GetMoveSpeed() => moveSpeed;

    public override bool UpdateForceMove(float delta_time)
    {
        if (!isMoving) return false;
        var d = forceDestPos - forceCurPos;
        var len = d.magnitude;
        if (len > 0.00001f)
        {
            var u = d / len;
            // u is about 1 long; if the division gave no usable direction, the code falls through
            // and lands on the destination.
            if (u.sqrMagnitude >= 0.0001f)
            {
                var step = u * moveSpeed * delta_time;
                // With speed 5 and 0.1 s the step is 0.5. At distance 2, 0.25 is below 4 and the
                // force walks on; at distance 0.3, 0.25 exceeds 0.09 and it lands exactly on the
                // destination.
                if (step.sqrMagnitude < len * len)
                {
                    forceCurPos += step;
                    if (!IsNil()) gameObject!.transform.position = forceCurPos;
                    return true;
                }
            }
            forceCurPos = forceDestPos;
        }
        if (!IsNil()) gameObject!.transform.position = forceCurPos;
        // The transform is written before this, so code run on arrival reads the final position.
        EndMove();
        return true;
    }

    public override void SetRotate(Quaternion q)
    {
        forceDestRotation = forceCurRotation = q;
        if (!IsNil()) gameObject!.transform.rotation = q;
    }

    public override Quaternion GetRotate() => forceCurRotation;

    public override void RotateTo(Quaternion dir)
    {
        forceDestRotation = dir;
        isRotating = true;
        rotationRate = 0;
    }

    public override void StopRotate()
    {
        isRotating = false;
        forceDestRotation = forceCurRotation;
    }

    public override bool IsRotating() => isRotating;

    public override Quaternion GetDestRotate() => forceDestRotation;

    public override void SetRotateSpeed(float speed) => rotationSpeed = speed;

    public override float GetRotateSpeed() => rotationSpeed;

    public override void UpdateForceRotate(float delta_time)
    {
        if (!isRotating) return;
        // At the default speed 10 and 0.05 s ticks the rate is 0.5, then 1: one blend to the
        // middle, then the exact target.
        rotationRate += rotationSpeed * delta_time;
        if (rotationRate >= 1)
        {
            forceCurRotation = forceDestRotation;
            isRotating = false;
        }
        else if (Quaternion.Dot(forceCurRotation, forceDestRotation) > 0.999999f)
        {
            isRotating = false;
        }
        else
        {
            forceCurRotation = Quaternion.Lerp(forceCurRotation, forceDestRotation, rotationRate).normalized;
        }
        if (!IsNil()) gameObject!.transform.rotation = forceCurRotation;
    }
}
