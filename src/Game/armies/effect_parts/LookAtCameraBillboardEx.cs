using Engine.Core;
using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>Faces the main camera with world up, then lies back 90 degrees about its own right axis.</summary>
public sealed class LookAtCameraBillboardEx : LookAtCameraBillboard
{
    protected override void Face(Transform own, Vector3 camera)
    {
        own.LookAt(camera, Vector3.up);
        own.Rotate(own.right, 90, Space.World);
    }
}
