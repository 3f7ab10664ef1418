using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// What executes the render model: the desktop backend draws, the recording backend keeps what it was given,
/// the null backend drops it. All calls come on the main thread. Calls between <see cref="BeginFrame"/> and
/// <see cref="EndFrame"/> happen in the render step; blits and immediate draws may also arrive during the
/// frame's update phases and are executed in call order, before that frame's first camera pass.
/// </summary>
public interface IRenderBackend
{
    /// <summary>The render step starts (before the first camera).</summary>
    void BeginFrame();

    /// <summary>Executes (or records) one camera pass now.</summary>
    void ExecutePass(CameraPass pass);

    /// <summary>Copies a texture into a render texture (or the screen) through a material.</summary>
    void Blit(BlitCommand blit);

    /// <summary>Draws one item immediately into the active render texture (or the screen).</summary>
    void DrawNow(DrawItem item, CameraPass? context);

    /// <summary>The render step ends (after the overlay pass).</summary>
    void EndFrame();

    /// <summary>
    /// Reads a block of <paramref name="source"/> (null: the screen) into <paramref name="into"/> (w × h, bottom
    /// row first). Pixels that cannot be read are left transparent black.
    /// </summary>
    void ReadPixels(RenderTexture? source, int x, int y, int w, int h, Color32[] into);

    /// <summary>Compiles the variant of <paramref name="shader"/> with <paramref name="keywords"/> now.</summary>
    void WarmUp(Shader shader, string[] keywords);

    /// <summary>Frees what the backend holds for a texture, render texture, mesh or shader.</summary>
    void Release(EngineObject resource);
}
