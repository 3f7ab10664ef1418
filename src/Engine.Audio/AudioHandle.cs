namespace Engine.Audio;

/// <summary>A clip's data as loaded by an audio backend; 0 is no handle.</summary>
public readonly record struct AudioHandle(int id)
{
    public bool isValid => id != 0;
}
