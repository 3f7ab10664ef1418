namespace GameEngine.CharaSLG;

/// <summary>One force animation of the settings list: its name, a description, and whether it loops or holds its last pose.</summary>
[Engine.Core.SerializedType]
public sealed class AniSet
{
    public string name = "";
    public string desc = "";
    public bool loop;
    public bool keep;
}
