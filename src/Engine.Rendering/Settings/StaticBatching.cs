using Engine.Core;

namespace Engine.Rendering;

/// <summary>Accepted for content compatibility: combining does nothing (draws are cheap enough unbatched).</summary>
public static class StaticBatching
{
    public static void Combine(SceneObject? root) { }
}
