using Engine.Core;
using Engine.Mathematics;

namespace DrelkNS;

/// <summary>What a gesture listener receives.</summary>
public sealed class Gesture
{
    /// <summary>The platform's finger id; −1 for two-finger gestures.</summary>
    public int fingerIndex;
    public int touchCount;
    public Vector2 startPosition;
    public Vector2 position;
    public Vector2 deltaPosition;
    /// <summary>Seconds since the action began.</summary>
    public float actionTime;
    public float deltaTime;
    public SwipeType swipe;
    public float swipeLength;
    public Vector2 swipeVector;
    public float deltaPinch;
    public float twistAngle;
    /// <summary>Pixels between the two fingers.</summary>
    public float twoFingerDistance;
    public SceneObject? pickObject;

    /// <summary>
    /// The position as a world point through the gesture camera, <paramref name="z"/> in front of it; with
    /// <paramref name="worldZ"/> the distance is z minus the camera's z.
    /// </summary>
    public Vector3 GetTouchToWordlPoint(float z, bool worldZ = false)
    {
        var cam = Drelk.GetCamera();
        if (cam == null) return Vector3.zero;
        var depth = worldZ ? z - cam.transform.position.z : z;
        return cam.ScreenToWorldPoint(new Vector3(position.x, position.y, depth));
    }

    /// <summary>Degrees of the swipe vector, atan2(y, x); 0 for a zero vector.</summary>
    public float GetSwipeOrDragAngle()
    {
        var v = swipeVector.normalized;
        if (v.x == 0f && v.y == 0f) return 0f;
        return MathF.Atan2(v.y, v.x) * 57.29578f;
    }

    public bool IsInRect(Rect rect, bool guiRect = false) => Drelk.RectContains(rect, guiRect, position);

    /// <summary>The position divided by the screen's width and height.</summary>
    public Vector2 NormalizedPosition() =>
        new(position.x / Math.Max(Screen.width, 1), position.y / Math.Max(Screen.height, 1));
}
