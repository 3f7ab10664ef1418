namespace Engine.UI;

/// <summary>An element whose object layout groups leave out.</summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}
