namespace Engine.Animation;

public enum ClipWrapMode
{
    /// <summary>On a player: use the clip's own mode.</summary>
    Default,

    /// <summary>Plays to the end, holds the last sample and stops.</summary>
    Once,

    Loop,

    PingPong,

    /// <summary>Plays to the end and keeps holding the last sample while still playing.</summary>
    ClampForever,
}
