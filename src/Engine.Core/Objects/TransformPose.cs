namespace Engine.Core;

// Placeholder pose members until the math types are available.
public partial class Transform
{
    private readonly struct WorldPose;

    private WorldPose CaptureWorldPose() => default;

    private void RestoreWorldPose(WorldPose pose) { }

    private void CopyPose(Transform old) { }

    private void InvalidateWorld() { }
}
