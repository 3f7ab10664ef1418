using Engine.Core;
using Engine.Lua;
using Engine.UI;
using GameEngine.UI;
using Plugins.UpdateSys;

namespace GameEngine.Sound;

/// <summary>
/// The sound service Lua plays music and effects through: one music instance on channel 1 and a table of at
/// most <see cref="MAX_INSTANCES"/> live instances (the music counts towards the total but is never refused),
/// integer channels with their own volume and mute, fixed instance ids per source name and a burst limit for
/// one-shots. A source name lives in the bundle "sound/" + lower-case name + ".assetbundle". Main thread only.
/// </summary>
public abstract class SoundManager
{
    public const int MAX_INSTANCES = 32;
    public const int CHANNEL_BGM = 1;
    public const float MIN_SOUND_INTERVAL = 0.1f;

    private static SoundManager? s_Instance;

    protected float m_GlobalVolume = 1f;
    protected readonly Dictionary<int, float> m_ChannelVolumes = new();
    protected bool m_GlobalMute;
    protected readonly HashSet<int> m_MutedChannels = new();
    protected readonly Dictionary<string, int> m_FixedSoundIds = new(32, StringComparer.Ordinal);
    protected bool m_Inited;
    protected bool m_Open = true;
    protected int m_CreateAudioCount;
    protected readonly Dictionary<int, SoundInstance> m_PlayingSounds = new(32);
    protected SoundInstance? m_BGMInstance;
    protected readonly Dictionary<string, float> m_OneShotLastCalledTime = new(StringComparer.Ordinal);

    /// <summary>The service, an <see cref="AppSoundManager"/> created on first access.</summary>
    public static SoundManager Instance => s_Instance ??= new AppSoundManager();

    /// <summary>True while a service exists (host checks that must not create one).</summary>
    [LuaNoExport]
    public static bool ExistsInstance => s_Instance != null;

    /// <summary>Disposes the service when it exists and forgets it; the next <see cref="Instance"/> is a fresh one.</summary>
    public static void Release()
    {
        var mgr = s_Instance;
        s_Instance = null;
        mgr?.Dispose();
    }

    /// <summary>The frame's late step with the scaled delta time; does nothing while no service exists.</summary>
    [LuaNoExport]
    public static void LateUpdate(float delta) => s_Instance?.Update(delta);

    /// <summary>Makes the service reachable from Lua as "GameEngine.Sound.SoundManager" and "SoundManager".</summary>
    [LuaNoExport]
    public static bool RegisterLua(LuaExports exports)
    {
        ArgumentNullException.ThrowIfNull(exports);
        return exports.Register<SoundManager>();
    }

    /// <summary>The bundle path of a source name.</summary>
    [LuaNoExport]
    public static string BundlePath(string src) => "sound/" + src.ToLowerInvariant() + ".assetbundle";

    // ---- lifecycle ----

    /// <summary>Only the first call has effect: whether anything plays at all, and the root object.</summary>
    public abstract void Init(bool open);

    [LuaNoExport]
    public virtual void Dispose()
    {
        m_BGMInstance?.Dispose();
        m_BGMInstance = null;
        foreach (var s in m_PlayingSounds.Values) s.Dispose();
        m_PlayingSounds.Clear();
        m_CreateAudioCount = 0;
        m_Inited = false;
    }

    [LuaNoExport]
    public abstract void Update(float delta);

    [LuaNoExport]
    public abstract SoundInstance CreateSoundInstance();

    /// <summary>Disposes the instance, takes it out of the table and counts it off.</summary>
    [LuaNoExport]
    public virtual void RemoveSoundInstance(SoundInstance instance)
    {
        instance.Dispose();
        m_PlayingSounds.Remove(instance.id);
        m_CreateAudioCount--;
    }

    // ---- volumes and mutes ----

    public virtual void SetGlobalVolume(float volume)
    {
        if (!CheckVolume(volume, "SetGlobalVolume")) return;
        m_GlobalVolume = Math.Clamp(volume, 0f, 1f);
        m_BGMInstance?.SetVolume(GetRealVolume(CHANNEL_BGM));
        foreach (var s in m_PlayingSounds.Values) s.SetVolume(GetRealVolume(s.channel));
    }

    public float GetGlobalVolume() => m_GlobalVolume;

    public virtual void SetChannelVolume(int channel, float volume)
    {
        if (!CheckVolume(volume, "SetChannelVolume")) return;
        m_ChannelVolumes[channel] = Math.Clamp(volume, 0f, 1f);
        if (channel == CHANNEL_BGM)
        {
            m_BGMInstance?.SetVolume(GetRealVolume(CHANNEL_BGM));
            return;
        }
        foreach (var s in m_PlayingSounds.Values)
            if (s.channel == channel) s.SetVolume(GetRealVolume(channel));
    }

    public float GetChannelVolume(int channel) => m_ChannelVolumes.GetValueOrDefault(channel);

    public virtual void SetGlobalMute(bool mute)
    {
        m_GlobalMute = mute;
        m_BGMInstance?.SetMute(m_MutedChannels.Contains(CHANNEL_BGM));
        foreach (var s in m_PlayingSounds.Values) s.SetMute(GetRealMute(s.channel));
    }

    public bool GetGlobalMute() => m_GlobalMute;

    public virtual void SetChannelMute(int channel, bool mute)
    {
        if (mute) m_MutedChannels.Add(channel);
        else m_MutedChannels.Remove(channel);
        if (channel == CHANNEL_BGM)
        {
            m_BGMInstance?.SetMute(mute);
            return;
        }
        foreach (var s in m_PlayingSounds.Values)
            if (s.channel == channel) s.SetMute(mute);
    }

    public bool GetChannelMute(int channel) => m_MutedChannels.Contains(channel);

    // ---- fixed ids ----

    public void SetFixedSoundId(string src, int id)
    {
        if (src == null)
        {
            EngineLog.Warning("[SoundManager] SetFixedSoundId: the source name is nil");
            return;
        }
        m_FixedSoundIds[src] = id;
    }

    public bool IsFixedSound(string src) => src != null && m_FixedSoundIds.ContainsKey(src);

    // ---- playing ----

    /// <summary>True when the server CRC list knows the bundle of <paramref name="src"/>.</summary>
    public abstract bool ExistsSound(string src);

    public abstract void PlayBGM(string src, bool force);

    public void PauseBGM()
    {
        if (AllowPlaySound()) m_BGMInstance?.Pause();
    }

    /// <summary>Stops the music; its instance stays for the next <see cref="PlayBGM"/>.</summary>
    public void StopBGM()
    {
        if (AllowPlaySound()) m_BGMInstance?.Stop();
    }

    /// <summary>The id of the instance that plays, or -1.</summary>
    public abstract int PlaySound(int id, int channel, string src, bool loop, float delay);

    public void PauseSound(int id)
    {
        if (AllowPlaySound() && m_PlayingSounds.TryGetValue(id, out var s)) s.Pause();
    }

    /// <summary>Stops the instance; a held one stays in the table until <see cref="RemoveSound"/>.</summary>
    public void StopSound(int id)
    {
        if (AllowPlaySound() && m_PlayingSounds.TryGetValue(id, out var s)) s.Stop();
    }

    /// <summary>Disposes the instance; the next sweep returns it to the pool.</summary>
    public void RemoveSound(int id)
    {
        if (AllowPlaySound() && m_PlayingSounds.TryGetValue(id, out var s)) s.ManualRemove();
    }

    /// <summary>The new instance's id, or -1.</summary>
    public abstract int PlayOneShot(int channel, string src, float delay);

    public void RemoveOneShot(int id) => RemoveSound(id);

    // ---- binders ----

    /// <summary>Binds click sounds to every button, <see cref="UButton"/> and <see cref="UGoodsButton"/> on <paramref name="obj"/> and below, inactive ones included.</summary>
    public static void BindButtonSound(SceneObject obj, int channel, string src)
    {
        if (!EngineObject.IsAlive(obj)) return;
        Bind<Button>(obj, UISoundBinder.KIND_BUTTON, channel, src);
        Bind<UButton>(obj, UISoundBinder.KIND_UBUTTON, channel, src);
        Bind<UGoodsButton>(obj, UISoundBinder.KIND_UGOODSBUTTON, channel, src);
    }

    /// <summary>Binds a sound to every toggle's value change on <paramref name="obj"/> and below.</summary>
    public static void BindToggleSound(SceneObject obj, int channel, string src)
    {
        if (!EngineObject.IsAlive(obj)) return;
        Bind<Toggle>(obj, UISoundBinder.KIND_TOGGLE, channel, src);
    }

    private static void Bind<T>(SceneObject obj, int kind, int channel, string src) where T : Component
    {
        foreach (var control in obj.GetComponentsInChildren<T>(true))
        {
            var target = control.sceneObject;
            if (target.GetComponent<UISoundBinder>() != null) continue;
            var binder = target.AddComponent<UISoundBinder>();
            binder.kind = kind;
            binder.channel = channel;
            binder.src = src;
            binder.RegisterEvent();
        }
    }

    // ---- shared internals ----

    protected bool AllowPlaySound() => m_Inited && m_Open;

    protected float GetRealVolume(int channel) => m_GlobalVolume * GetChannelVolume(channel);

    protected bool GetRealMute(int channel) => m_GlobalMute || m_MutedChannels.Contains(channel);

    /// <summary>The smallest id ≥ 1 that is not in the table.</summary>
    protected int GetUsableId()
    {
        var id = 1;
        while (m_PlayingSounds.ContainsKey(id)) id++;
        return id;
    }

    /// <summary>A pooled or new instance, counted; null when <see cref="MAX_INSTANCES"/> are live.</summary>
    protected SoundInstance? GetSoundInstance()
    {
        if (m_CreateAudioCount >= MAX_INSTANCES) return null;
        var instance = CreateSoundInstance();
        m_CreateAudioCount++;
        return instance;
    }

    /// <summary>Writes the missing-sound line when the source's bundle is not listed; false then.</summary>
    protected bool CheckExists(string src)
    {
        if (ExistsSound(src)) return true;
        EngineLog.Error("音效文件不存在 " + src);
        return false;
    }

    private static bool CheckVolume(float volume, string what)
    {
        if (!float.IsNaN(volume)) return true;
        EngineLog.Warning($"[SoundManager] {what}: the volume is not a number; ignored");
        return false;
    }

    /// <summary>True when the server CRC list holds the bundle path of <paramref name="src"/>.</summary>
    protected static bool ListedOnServer(string? src) => src != null && CrcResVerMgr.Instance.ExistsRes(BundlePath(src));
}
