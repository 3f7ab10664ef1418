namespace YarvSDK;

/// <summary>The property is read and written under this key.</summary>
public sealed class JsonKeyAttribute : BaseKeyAttribute
{
    public JsonKeyAttribute(string key) : base(key)
    {
    }
}
