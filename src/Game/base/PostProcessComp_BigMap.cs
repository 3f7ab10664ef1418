using Engine.Rendering;

namespace GameEngine.Utils;

/// <summary>The big-map transition on the 3D camera: a one-eighth snapshot of the current scene camera.</summary>
public sealed class PostProcessComp_BigMap : PostProcessTransition
{
    public const string MatName = "scene/GridScene/mat/post_bigmap_mat.assetbundle";

    public PostProcessComp_BigMap() : base(MatName, 8) { }

    protected override Camera? SnapshotCamera() => CameraUtils.GetCurCamera();

    public void ProcTo(float time) => StartTransition(time);
}
