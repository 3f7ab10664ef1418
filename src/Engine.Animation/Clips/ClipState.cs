namespace Engine.Animation;

/// <summary>The playback state of one clip of a <see cref="ClipPlayer"/>.</summary>
public sealed class ClipState
{
    internal ClipState(string name, AnimClip clip)
    {
        this.name = name;
        this.clip = clip;
    }

    public string name { get; }

    public AnimClip clip { get; }

    /// <summary>Seconds since the start (beyond the length while looping).</summary>
    public float time { get; set; }

    public float speed { get; set; } = 1f;

    /// <summary>Overrides the clip's wrap mode unless <see cref="ClipWrapMode.Default"/>.</summary>
    public ClipWrapMode wrapMode { get; set; }

    public bool enabled { get; set; }

    public float length => clip.length;

    public float normalizedTime
    {
        get => length > 0 ? time / length : 0f;
        set => time = value * length;
    }

    internal BoundClip? bound;
}
