namespace Content.Build;

/// <summary>A fault in the content sources that stops the build; the message names the file and the problem.</summary>
public sealed class ContentBuildException : Exception
{
    public ContentBuildException(string message) : base(message) { }
    public ContentBuildException(string message, Exception inner) : base(message, inner) { }
}
