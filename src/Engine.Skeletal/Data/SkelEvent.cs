namespace Engine.Skeletal;

/// <summary>An event key of an animation, fired when the animation passes its time.</summary>
public sealed class SkelEvent
{
    public readonly SkelEventData data;
    public readonly float time;
    public int intValue;
    public float floatValue;
    public string stringValue;

    public SkelEvent(float time, SkelEventData data)
    {
        this.time = time;
        this.data = data;
        intValue = data.intValue;
        floatValue = data.floatValue;
        stringValue = data.stringValue;
    }

    public override string ToString() => data.name;
}
