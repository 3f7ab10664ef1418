using Engine.Rendering;

namespace GameEngine.Utils;

/// <summary>The island inner-scene transition on the 2D camera: a full-size snapshot of the 2D camera.</summary>
public sealed class PostProcessComp_InnerScene : PostProcessTransition
{
    public const string MatName = "scene/GridScene/mat/post_innerscene_mat.assetbundle";

    public PostProcessComp_InnerScene() : base(MatName, 1) { }

    protected override Camera? SnapshotCamera() => CameraUtils.GetCamera(GameCameraType.Camera_2D);

    /// <summary>Starts the transition; the variant is not used by this effect.</summary>
    public void ProcTo(int proc_type, float time) => StartTransition(time);
}
