namespace YarvSDK;

/// <summary>Base of the attributes that leave a property out of JSON reading, writing or both.</summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public abstract class BaseKeyIgnoreAttribute : Attribute
{
}
