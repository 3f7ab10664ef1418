using System.Collections;
using Engine.Core;

namespace Plugins.Utils;

/// <summary>The scene switch of the soft restart: on its first frame loads "Restart", waits for it, then removes itself.</summary>
public sealed class ResetToScene : Behaviour
{
    public const string RESTART_SCENE = "Restart";

    protected override IEnumerator? Start() => Switch();

    private IEnumerator Switch()
    {
        EngineLog.Log("ResetToScene RestartScene");
        // Until the restart scene's own component is built, an empty scene stands in for it.
        if (!Scenes.IsRegistered(RESTART_SCENE)) Scenes.Register(RESTART_SCENE, static _ => { });
        var op = Scenes.LoadAsync(RESTART_SCENE);
        yield return op;
        Destroy(this);
    }
}
