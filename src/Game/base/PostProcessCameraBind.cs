namespace GameEngine.Utils;

/// <summary>The 3D camera's transition holder: 1 the mini battle, 2 the big map.</summary>
public sealed class PostProcessCameraBind : PostProcessBindBase
{
    public const int POST_TYPE_NULL = 0;
    public const int POST_TYPE_MINIBATTLE = 1;
    public const int POST_TYPE_BIGMAP = 2;

    private Action? _callBack;

    protected override PostProcessComponentBase? CreateEffect(int post_type) => post_type switch
    {
        POST_TYPE_BIGMAP => new PostProcessComp_BigMap(),
        POST_TYPE_MINIBATTLE => new PostProcessComp_MiniBattle(),
        _ => null,
    };

    public void MinibattleProcTo(int proc_type, float time) =>
        (bindComp as PostProcessComp_MiniBattle)?.ProcTo(proc_type, time);

    public void BigMapProcTo(float time, Action? callBack)
    {
        _callBack = callBack;
        (bindComp as PostProcessComp_BigMap)?.ProcTo(time);
    }

    protected override void _NotifyPostEnd()
    {
        // Each callback belongs to one transition: taken before it runs, so it may start the next one.
        var callBack = _callBack;
        _callBack = null;
        callBack?.Invoke();
        base._NotifyPostEnd();
    }
}
