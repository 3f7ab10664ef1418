namespace GameEngine.CharaSLG;

/// <summary>The two skeletons a character is composed of.</summary>
public enum SpineGroup
{
    Cloth = 1,
    Head = 2,
}
