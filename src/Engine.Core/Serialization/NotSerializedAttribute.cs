namespace Engine.Core;

/// <summary>A public field that templates and copies leave out.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSerializedAttribute : Attribute { }
