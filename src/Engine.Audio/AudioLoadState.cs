/*
 * Tracks whether the backend holds a clip's data.
 */
namespace Engine.Audio;

public enum AudioLoadState
{
    Unloaded,
    Loading,
    Loaded,
    /// <summary>
    /// Not final: the next LoadAudioData call tries again.
    /// </summary>
    Failed,
}
