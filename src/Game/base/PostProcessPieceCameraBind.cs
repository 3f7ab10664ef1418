/*
 * Builds the inner-scene effect for the 2D camera's holder and forwards its progress call, which
 * does nothing while no such effect is bound.
 */
namespace GameEngine.Utils;

/// <summary>The 2D camera's transition holder: 2 the island's inner scene.</summary>
public sealed class PostProcessPieceCameraBind : PostProcessBindBase
{
    public const int POST_TYPE_NULL = 0;
    public const int POST_TYPE_MINIBATTLE = 1;
    public const int POST_TYPE_INNERSCENE = 2;

    /// <summary>
    /// Type 1 gives null here as well.
    /// </summary>
    protected override PostProcessComponentBase? CreateEffect(int post_type) =>
        post_type == POST_TYPE_INNERSCENE ? new PostProcessComp_InnerScene() : null;

    public void InnerSceneProcTo(int proc_type, float time) =>
        (bindComp as PostProcessComp_InnerScene)?.ProcTo(proc_type, time);
}
