namespace Engine.Core;

/// <summary>A class or struct stored by value, field by field, when a serialised field holds it.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class SerializedTypeAttribute : Attribute { }
