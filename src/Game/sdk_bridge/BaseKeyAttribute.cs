namespace YarvSDK;

/// <summary>A JSON key for an entity property; the text may list several keys separated by "|".</summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = true, Inherited = true)]
public abstract class BaseKeyAttribute : Attribute
{
    protected BaseKeyAttribute(string key) => Key = key;

    public string Key { get; }
}
