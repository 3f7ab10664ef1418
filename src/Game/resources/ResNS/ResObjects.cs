using Engine.Core;

namespace GameEngine.ResNS;

/// <summary>How delivered assets are treated as scene objects.</summary>
internal static class ResObjects
{
    /// <summary>The object tree of a template or a scene object; null for any other asset.</summary>
    public static SceneObject? AsSceneObject(EngineObject? asset) => asset switch
    {
        Template t when !t.IsDestroyed => t.root,
        SceneObject s when !s.IsDestroyed => s,
        _ => null,
    };
}
