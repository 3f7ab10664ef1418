namespace YarvSDK;

/// <summary>The property is written under this key.</summary>
public sealed class JsonKeyOutAttribute : BaseKeyAttribute
{
    public JsonKeyOutAttribute(string key) : base(key)
    {
    }
}
