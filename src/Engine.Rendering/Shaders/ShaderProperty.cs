namespace Engine.Rendering;

/// <summary>A property declared by a shader: name, kind, default value and (for arrays) length.</summary>
public sealed class ShaderProperty
{
    public ShaderProperty(string name, PropertyKind kind, PropertyValue defaultValue, int arrayLength = 0)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        id = ShaderProps.ToId(name);
        this.kind = kind;
        this.defaultValue = defaultValue;
        this.arrayLength = arrayLength;
    }

    public string name { get; }
    public int id { get; }
    public PropertyKind kind { get; }
    public PropertyValue defaultValue { get; }
    public int arrayLength { get; }

    public override string ToString() => $"{name}: {kind}";
}
