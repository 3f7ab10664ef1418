namespace Engine.Skeletal;

/// <summary>A named event with its default payload.</summary>
public sealed class SkelEventData
{
    public string name = "";
    public int intValue;
    public float floatValue;
    public string stringValue = "";

    public override string ToString() => name;
}
