namespace YarvSDK;

/// <summary>The property is neither read nor written (nor put into a URL query).</summary>
public sealed class JsonKeyIgnoreAttribute : BaseKeyIgnoreAttribute
{
}
