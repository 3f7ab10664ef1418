namespace YarvSDK;

/// <summary>The property is read from this key.</summary>
public sealed class JsonKeyInAttribute : BaseKeyAttribute
{
    public JsonKeyInAttribute(string key) : base(key)
    {
    }
}
