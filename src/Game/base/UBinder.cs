namespace GameEngine.Utils;

/// <summary>Resolves the type names of stored object blobs in the game's own code only; any other name gives null.</summary>
public class UBinder
{
    public virtual Type? BindToType(string? assemblyName, string typeName)
    {
        if (string.IsNullOrEmpty(typeName)) return null;
        return typeof(UBinder).Assembly.GetType(typeName, false);
    }
}
