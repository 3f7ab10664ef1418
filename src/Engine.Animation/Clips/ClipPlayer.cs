using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Plays <see cref="AnimClip"/>s on its object tree, sampled in the engine animation step with scaled time.
/// <see cref="clip"/> is the default clip; <see cref="clipList"/> the others, addressed by name. A clip
/// playing once stops at its end and holds its last sample.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    private readonly List<ClipState> _states = new();

    public AnimClip? clip;
    public AnimClip?[] clipList = [];
    public bool playAutomatically = true;
    public ClipWrapMode wrapMode;

    /// <summary>True while any clip is playing.</summary>
    public bool isPlaying
    {
        get
        {
            foreach (var s in States()) if (s.enabled) return true;
            return false;
        }
    }

    public int clipCount => States().Count;

    /// <summary>The state of the clip named <paramref name="name"/>, or null.</summary>
    public ClipState? this[string name] => Find(name);

    public void AddClip(AnimClip newClip, string name)
    {
        ArgumentNullException.ThrowIfNull(newClip);
        States();
        _states.RemoveAll(s => s.name == name);
        _states.Add(new ClipState(name, newClip));
    }

    public AnimClip? GetClip(string name) => Find(name)?.clip;

    public bool IsPlaying(string name) => Find(name)?.enabled ?? false;

    /// <summary>Plays the default clip from its start (unless it is already playing).</summary>
    public bool Play()
    {
        if (clip == null) return false;
        var s = StateOf(clip);
        return s != null && Play(s);
    }

    /// <summary>Plays the named clip from its start (unless it is already playing) and stops the others.</summary>
    public bool Play(string name)
    {
        var s = Find(name);
        if (s == null)
        {
            EngineLog.Warning($"ClipPlayer '{sceneObject.name}': no clip named '{name}'");
            return false;
        }
        return Play(s);
    }

    private bool Play(ClipState s)
    {
        foreach (var o in _states)
            if (o != s) o.enabled = false;
        if (!s.enabled) s.time = 0f;
        s.enabled = true;
        AnimationSystem.Add(AnimationSystem.Players, this);
        return true;
    }

    public void Stop()
    {
        foreach (var s in _states)
        {
            s.enabled = false;
            s.time = 0f;
        }
    }

    public void Stop(string name)
    {
        if (Find(name) is { } s)
        {
            s.enabled = false;
            s.time = 0f;
        }
    }

    /// <summary>Applies every playing clip at its current time now.</summary>
    public void Sample()
    {
        foreach (var s in States())
            if (s.enabled) Apply(s, SampleTime(s));
    }

    protected override void OnEnable()
    {
        AnimationSystem.Add(AnimationSystem.Players, this);
        if (playAutomatically && clip != null) Play();
    }

    protected override void OnDisable()
    {
        AnimationSystem.Players.Remove(this);
        Stop();
    }

    protected override void ReleaseResources() => AnimationSystem.Players.Remove(this);

    internal void Advance(float dt)
    {
        if (!isActiveAndEnabled) return;
        foreach (var s in _states)
        {
            if (!s.enabled) continue;
            s.time += dt * s.speed;
            var mode = ModeOf(s);
            var t = SampleTime(s);
            Apply(s, t);
            if (mode == ClipWrapMode.Once && (s.speed >= 0 ? s.time >= s.length : s.time <= 0f))
            {
                s.time = t;
                s.enabled = false;
            }
        }
    }

    private ClipWrapMode ModeOf(ClipState s)
    {
        var mode = s.wrapMode != ClipWrapMode.Default ? s.wrapMode : wrapMode != ClipWrapMode.Default ? wrapMode : s.clip.wrapMode;
        return mode == ClipWrapMode.Default ? ClipWrapMode.Once : mode;
    }

    private float SampleTime(ClipState s)
    {
        var len = s.length;
        if (len <= 0f) return 0f;
        return ModeOf(s) switch
        {
            ClipWrapMode.Loop => Engine.Mathematics.Mathx.Repeat(s.time, len),
            ClipWrapMode.PingPong => Engine.Mathematics.Mathx.PingPong(s.time, len),
            _ => Engine.Mathematics.Mathx.Clamp(s.time, 0f, len),
        };
    }

    private void Apply(ClipState s, float time)
    {
        if (s.bound == null || s.bound.version != s.clip.version) s.bound = BoundClip.Resolve(s.clip, transform);
        s.bound.Sample(time);
    }

    private List<ClipState> States()
    {
        // Clips assigned through the fields (templates, code) get a state the first time they are needed.
        if (clip != null && StateOf(clip, create: false) == null) _states.Insert(0, new ClipState(clip.name, clip));
        foreach (var c in clipList)
            if (c != null && StateOf(c, create: false) == null) _states.Add(new ClipState(c.name, c));
        return _states;
    }

    private ClipState? StateOf(AnimClip c, bool create = true)
    {
        foreach (var s in _states)
            if (ReferenceEquals(s.clip, c)) return s;
        return create ? States().Find(s => ReferenceEquals(s.clip, c)) : null;
    }

    private ClipState? Find(string name)
    {
        foreach (var s in States())
            if (s.name == name) return s;
        return null;
    }
}
