using Engine.Core;
using Engine.Net;

namespace Engine.Rendering;

/// <summary>Downloads a PNG or JPEG and decodes it into a texture on the main thread.</summary>
public sealed class TextureDownload : DownloadHandler<Texture2D>
{
    private readonly bool _readable;

    public TextureDownload(bool readable = true) => _readable = readable;

    /// <summary>A GET of the image at <paramref name="url"/>; its result is the decoded <see cref="Texture2D"/>.</summary>
    public static WebRequest Get(string url, bool readable = true) => WebRequest.Get(url, new TextureDownload(readable));

    protected override void Open(WebRequest request, byte[]? body, string? localPath, Action<string?> done)
    {
        result = body == null ? null : Guard.Eval(this, () => RenderingModule.TextureFromImageBytes(body, _readable), null);
        if (result == null)
        {
            EngineLog.Error($"WebRequest: the downloaded data is not a PNG or JPEG image ({request.url})");
            done("Cannot decode the downloaded image");
            return;
        }
        done(null);
    }

    protected override void Discard()
    {
        if (result != null) EngineObject.DestroyNow(result);
        result = null;
    }
}
