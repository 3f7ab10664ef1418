/*
 * Plays music and sound effects through reusable SoundInstance objects. PlaySound and PlayOneShot
 * file each effect in m_PlayingSounds under its id, while PlayBGM keeps its one instance in
 * m_BGMInstance, outside that table. Update advances delays and periodically hands finished
 * effects to RemoveSoundInstance, which queues them in m_CachePool. CreateSoundInstance draws from
 * that queue before it builds a new instance under the root.
 */
using Engine.Audio;
using Engine.Core;
using GameEngine.Utils;

namespace GameEngine.Sound;

/// <summary>
/// The sound service of the game: instances live on objects under the root "SoundManager" and are pooled
/// (deactivated and reused, never destroyed); finished effects are swept every <see cref="UPDATE_INTERVAL"/>
/// seconds of scaled time.
/// </summary>
public sealed class AppSoundManager : SoundManager
{
    public const float UPDATE_INTERVAL = 0.5f;

    private readonly Queue<SoundInstance> m_CachePool = new(32);
    private SceneObject? m_Root;
    private float m_UpdateTimer;
    private readonly List<int> m_RecycleList = new(32);

    /// <summary>Instances waiting in the pool (tests).</summary>
    internal int pooledCount => m_CachePool.Count;

    /// <summary>Live instances: the table's plus the music's.</summary>
    internal int liveCount => m_CreateAudioCount;

    internal SoundInstance? GetInstance(int id) => m_PlayingSounds.GetValueOrDefault(id);

    internal SoundInstance? bgmInstance => m_BGMInstance;

    public override void Init(bool open)
    {
        // A repeated call returns before m_Open is assigned, so its argument has no effect while
        // m_Inited is set.
        if (m_Inited) return;
        m_Open = open;
        m_Root = SceneObject.Find("SoundManager");
        if (m_Root == null)
        {
            m_Root = new SceneObject("SoundManager");
            m_Root.AddComponent<AudioListener>();
            Scenes.MarkPersistent(m_Root);
        }
        m_Inited = true;
    }

    public override void Dispose()
    {
        base.Dispose();
        // Cleared after the base call, so anything queued during that call is dropped too.
        m_CachePool.Clear();
    }

    public override void Update(float delta)
    {
        if (!AllowPlaySound()) return;
        // Runs before the interval check, so delays advance with each frame's delta and not in
        // half-second steps.
        foreach (var s in m_PlayingSounds.Values) s.UpdateDelay(delta);
        m_UpdateTimer += delta;
        if (m_UpdateTimer < UPDATE_INTERVAL) return;
        // Subtracting keeps the remainder: 0.4 + 0.25 gives 0.65, which sweeps and leaves 0.15. A
        // long frame of 1.7 sweeps once and leaves 1.2, so the next call sweeps again.
        m_UpdateTimer -= UPDATE_INTERVAL;
        foreach (var (id, s) in m_PlayingSounds)
            if (s.NeedRecycle()) m_RecycleList.Add(id);
        // Ids are collected first so that removal happens outside the enumeration of the table.
        foreach (var id in m_RecycleList) RemoveSoundInstance(m_PlayingSounds[id]);
        m_RecycleList.Clear();
    }

    public override SoundInstance CreateSoundInstance()
    {
        while (m_CachePool.Count > 0)
        {
            var pooled = m_CachePool.Dequeue();
            if (!pooled.isAlive) continue; // its object went with the root
            pooled.Reactivate();
            return pooled;
        }
        if (!EngineObject.IsAlive(m_Root))
        {
            EngineLog.Warning("[SoundManager] the root object \"SoundManager\" was destroyed; made a new one");
            m_Root = new SceneObject("SoundManager");
            Scenes.MarkPersistent(m_Root);
        }
        return new SoundInstance(m_Root!);
    }

    public override void RemoveSoundInstance(SoundInstance instance)
    {
        base.RemoveSoundInstance(instance);
        m_CachePool.Enqueue(instance);
    }

    public override bool ExistsSound(string src) => ListedOnServer(src);

    public override void PlayBGM(string src, bool force)
    {
        if (!AllowPlaySound() || !CheckExists(src)) return;
        if (m_BGMInstance != null)
        {
            if (m_BGMInstance.src == src && !force) return;
            m_BGMInstance.Stop();
        }
        else
        {
            m_BGMInstance = CreateSoundInstance();
            // CreateSoundInstance leaves the count alone, so the music is counted here, once, when
            // its instance is first made.
            m_CreateAudioCount++;
            m_BGMInstance.id = 0;
            m_BGMInstance.channel = CHANNEL_BGM;
        }
        m_BGMInstance.Play(src, true, GetRealVolume(CHANNEL_BGM), m_MutedChannels.Contains(CHANNEL_BGM), true, 0f);
    }

    public override int PlaySound(int id, int channel, string src, bool loop, float delay)
    {
        if (!AllowPlaySound() || !CheckExists(src)) return -1;
        var mute = m_MutedChannels.Contains(channel);
        // A muted loop still starts, with the mute flag passed on; a muted single play is refused.
        if (mute && !loop) return -1;
        var fixedId = m_FixedSoundIds.TryGetValue(src, out var f) ? f : (int?)null;
        var key = fixedId ?? id;
        // A fixed id for the source overrides the caller's. With fixed id 7 and argument 3, the
        // key is 7: a listed instance is replayed, otherwise a new one is filed under 7. Without a
        // fixed id, an unlisted 3 is not kept; GetUsableId supplies the id.
        if (key < 1 || !m_PlayingSounds.TryGetValue(key, out var instance))
        {
            instance = GetSoundInstance();
            if (instance == null) return -1;
            instance.id = fixedId is > 0 ? fixedId.Value : GetUsableId();
            m_PlayingSounds[instance.id] = instance;
        }
        else if (!instance.gameObjectActive)
        {
            // Removed but not swept yet: its object is inactive and would not play.
            instance.Reactivate();
        }
        instance.channel = channel;
        instance.Play(src, loop, GetRealVolume(channel), mute, true, delay);
        return instance.id;
    }

    public override int PlayOneShot(int channel, string src, float delay)
    {
        if (!AllowPlaySound() || !CheckExists(src)) return -1;
        var now = TimeHelper.curRealtime;
        if (m_OneShotLastCalledTime.TryGetValue(src, out var last) && now - last < MIN_SOUND_INTERVAL) return -1;
        // Counts table entries on any channel, looping ones included; with three present, a fourth
        // is refused.
        var same = 0;
        foreach (var s in m_PlayingSounds.Values)
            if (s.src == src) same++;
        if (same >= 3) return -1;
        if (m_MutedChannels.Contains(channel)) return -1;
        var instance = GetSoundInstance();
        if (instance == null) return -1;
        // Stamped only once an instance is obtained, so refused calls do not prolong the minimum
        // interval.
        m_OneShotLastCalledTime[src] = now;
        instance.id = GetUsableId();
        m_PlayingSounds[instance.id] = instance;
        instance.channel = channel;
        instance.Play(src, false, GetRealVolume(channel), false, false, delay);
        return instance.id;
    }
}
