namespace Engine.Core;

/// <summary>A platform SDK class with static methods.</summary>
public interface INativeClass
{
    T CallStatic<T>(string method, params object[] args);
}
