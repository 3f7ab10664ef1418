namespace Engine.Net;

/// <summary>A download handler whose result is a <typeparamref name="T"/>; read it with <see cref="WebRequest.GetResult{T}"/>.</summary>
public abstract class DownloadHandler<T> : DownloadHandler where T : class
{
    /// <summary>The result once the request succeeded; null before and on failure.</summary>
    public T? result { get; protected set; }
}
