namespace Engine.Core;

/// <summary>Finds the asset a template refers to by bundle and name (the asset loader implements it).</summary>
public interface ITemplateAssetResolver
{
    /// <summary>
    /// The asset named <paramref name="name"/> in <paramref name="bundle"/> (a lower-case bundle path, or null
    /// for the bundle holding the template), of a type assignable to <paramref name="expected"/>; null when
    /// there is none.
    /// </summary>
    EngineObject? Resolve(string? bundle, string name, Type expected);
}
