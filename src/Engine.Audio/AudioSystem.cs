using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// The audio step of the frame (after LateUpdate): delayed plays that are due, volumes and pitches pushed to the
/// voices, the listener pause applied, finished one-shot voices released, then the backend's own update.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private static readonly List<AudioSource> Sources = new();
    private bool _listenerPaused;

    /// <summary>The backend in use; null before an engine installed one.</summary>
    public static IAudioBackend? backend { get; private set; }

    /// <summary>Adds the audio step to <paramref name="engine"/> with <paramref name="audio"/> as the backend.</summary>
    public static AudioSystem Install(Engine.Core.Engine engine, IAudioBackend audio)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(audio);
        AudioModule.Initialize();
        backend = audio;
        AudioListener.Reset();
        var system = engine.GetSystem<AudioSystem>() ?? new AudioSystem();
        engine.AddSystem(FramePhase.Audio, system);
        return system;
    }

    internal static void Register(AudioSource s)
    {
        if (!Sources.Contains(s)) Sources.Add(s);
    }

    internal static void Unregister(AudioSource s) => Sources.Remove(s);

    public void Run(FramePhase phase)
    {
        if (phase != FramePhase.Audio || backend == null) return;
        var paused = AudioListener.pause;
        var pauseChanged = paused != _listenerPaused;
        _listenerPaused = paused;
        var now = Time.unscaledTime;
        for (var i = 0; i < Sources.Count; i++)
        {
            var s = Sources[i];
            // Inline guard: a closure per source per frame would allocate in every steady frame.
            try
            {
                s.Tick(now, paused, pauseChanged);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, s);
            }
        }
        backend.Update(Time.unscaledDeltaTime);
    }

    public void Shutdown()
    {
        Sources.Clear();
        AudioListener.Reset();
        backend = null;
    }
}
