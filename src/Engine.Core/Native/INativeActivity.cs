namespace Engine.Core;

/// <summary>The platform's application activity, called by method name; answers come back as messages.</summary>
public interface INativeActivity
{
    string Call(string method, params object[] args);
}
