using Engine.Rendering;

namespace GameEngine.Utils;

/// <summary>
/// The mini-battle transition on the 3D camera: a one-eighth snapshot of the current scene camera, with the
/// transition's variant in "_ProcType".
/// </summary>
public sealed class PostProcessComp_MiniBattle : PostProcessTransition
{
    public const string MatName = "scene/GridScene/mat/post_minibattle_mat.assetbundle";

    public int shaderPropID_ProcType = -1;
    private int _proc_type;

    public PostProcessComp_MiniBattle() : base(MatName, 8) { }

    public int procType => _proc_type;

    protected override void _Init()
    {
        base._Init();
        shaderPropID_ProcType = Shader.PropertyToID("_ProcType");
    }

    protected override Camera? SnapshotCamera() => CameraUtils.GetCurCamera();

    protected override void OnMaterialReady(Material mat) => mat.SetInt(shaderPropID_ProcType, _proc_type);

    public void ProcTo(int proc_type, float time)
    {
        _proc_type = proc_type;
        if (_mat_ready) _mat!.SetInt(shaderPropID_ProcType, proc_type);
        StartTransition(time);
    }
}
