namespace GameEngine.CharaSLG;

/// <summary>The parts of a character that take a colour of their own.</summary>
public enum ColorGroup
{
    Face = 1,
    Hair = 2,
    Cloth = 3,
}
