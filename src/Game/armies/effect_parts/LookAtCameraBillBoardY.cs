using Engine.Core;
using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>Faces the main camera by turning about the vertical axis only.</summary>
public sealed class LookAtCameraBillBoardY : LookAtCameraBillboard
{
    protected override void Face(Transform own, Vector3 camera) => own.LookAt(new Vector3(camera.x, own.position.y, camera.z));
}
