namespace Engine.Core;

/// <summary>A non-public field that templates and copies keep.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute { }
