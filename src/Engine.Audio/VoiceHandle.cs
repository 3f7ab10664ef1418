namespace Engine.Audio;

/// <summary>One playing instance of a clip in an audio backend; 0 is no voice.</summary>
public readonly record struct VoiceHandle(int id)
{
    public bool isValid => id != 0;
}
