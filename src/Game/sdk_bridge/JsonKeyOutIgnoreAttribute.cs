namespace YarvSDK;

/// <summary>The property is not written.</summary>
public sealed class JsonKeyOutIgnoreAttribute : BaseKeyIgnoreAttribute
{
}
