using Engine.Audio;
using Engine.Core;
using GameEngine.ResNS;
using Plugins.Base;

namespace GameEngine.Sound;

/// <summary>
/// One voice of the sound service: its own object under the service's root with an audio source (play on
/// awake off). The clip of the assigned source name is loaded through the resource manager and held by one
/// reference until the source changes or the instance stops.
/// </summary>
public sealed class SoundInstance
{
    public int id;
    public int channel;
    public string? src;
    public bool hold;
    public float delay;
    public readonly SceneObject gameObject;
    public readonly AudioSource audioSource;

    private bool m_IsPause;
    private string? m_LoadingResPath;
    private string? m_ResPath;
    private bool m_Loaded;
    private readonly ResManager.LoadFinished m_OnLoaded;

    public SoundInstance(SceneObject root)
    {
        gameObject = new SceneObject("SoundInstance");
        gameObject.transform.SetParent(root.transform, false);
        audioSource = gameObject.AddComponent<AudioSource>();
        audioSource.playOnAwake = false;
        m_OnLoaded = OnLoaded;
    }

    /// <summary>False once the audio source went (its object or the root was destroyed).</summary>
    internal bool isAlive => EngineObject.IsAlive(audioSource);

    internal bool gameObjectActive => EngineObject.IsAlive(gameObject) && gameObject.activeSelf;

    /// <summary>The clip of <see cref="src"/> is on the audio source.</summary>
    internal bool loaded => m_Loaded;

    internal bool paused => m_IsPause;

    public void Play(string src, bool loop, float volume, bool mute, bool hold, float delay)
    {
        if (isAlive)
        {
            audioSource.loop = loop;
            audioSource.volume = volume;
            audioSource.mute = mute;
        }
        this.hold = hold;
        this.delay = delay;
        if (src != this.src)
        {
            UnloadResource();
            this.src = src;
            m_LoadingResPath = SoundManager.BundlePath(src);
            ResManager.Instance.LoadRes(m_LoadingResPath, m_OnLoaded, null, LoadPriority.Normal, false);
            return;
        }
        if (!m_Loaded) return; // the pending load starts it
        if (!isAlive) return;
        if (delay > 0)
        {
            audioSource.Stop();
            return;
        }
        m_IsPause = false;
        audioSource.Play();
    }

    private void OnLoaded(LoadResult result)
    {
        var item = result.item;
        var path = m_LoadingResPath;
        if (path == null || (item != null && item.resPath != path))
        {
            // An answer this instance no longer waits for: its reference goes back.
            if (item != null) ResManager.Instance.ReleaseResRef(item.resPath);
            return;
        }
        if (item?.res is not AudioClip clip || !isAlive)
        {
            if (item != null) ResManager.Instance.ReleaseResRef(path);
            if (isAlive) BaseLogger.Error("[SoundInstance] sound " + path + " load failed.");
            src = null;
            m_LoadingResPath = null;
            return;
        }
        audioSource.clip = clip;
        if (!m_IsPause && delay <= 0) audioSource.Play();
        m_ResPath = path;
        m_LoadingResPath = null;
        m_Loaded = true;
    }

    /// <summary>Takes the clip off the source, cancels a pending load and gives a held bundle back.</summary>
    private void UnloadResource()
    {
        if (isAlive) audioSource.clip = null;
        if (m_LoadingResPath != null) ResManager.Instance.CancelLoadRes(m_LoadingResPath, m_OnLoaded);
        if (m_ResPath != null) ResManager.Instance.ReleaseResRef(m_ResPath);
        m_LoadingResPath = null;
        m_ResPath = null;
        m_Loaded = false;
    }

    public void Pause()
    {
        m_IsPause = true;
        if (isAlive) audioSource.Pause();
    }

    public void Stop()
    {
        m_IsPause = false;
        if (src != null)
        {
            if (isAlive) audioSource.Stop();
            src = null;
        }
        UnloadResource();
    }

    public void Dispose()
    {
        Stop();
        hold = false;
        if (EngineObject.IsAlive(gameObject)) gameObject.SetActive(false);
    }

    public void ManualRemove() => Dispose();

    public void Reactivate()
    {
        if (EngineObject.IsAlive(gameObject)) gameObject.SetActive(true);
    }

    public void UpdateDelay(float delta)
    {
        if (delay <= 0) return;
        delay -= delta;
        if (delay > 0 || !isAlive || audioSource.clip == null) return;
        m_IsPause = false;
        audioSource.Play();
    }

    public bool NeedRecycle()
    {
        if (!isAlive) return true;
        if (hold || m_IsPause || delay > 0 || m_LoadingResPath != null) return false;
        if (!m_Loaded) return true;
        return !audioSource.isPlaying;
    }

    public void SetMute(bool mute)
    {
        if (isAlive) audioSource.mute = mute;
    }

    public void SetVolume(float volume)
    {
        if (isAlive) audioSource.volume = volume;
    }

    public bool IsPlaying() => isAlive && !m_IsPause && audioSource.isPlaying;
}
