/*
 * Implements the render backend with empty calls and no state, so only a pixel read has any
 * effect.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Headless;

/// <summary>A render backend that drops everything (benchmarks, long headless runs).</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public void BeginFrame() { }
    public void ExecutePass(CameraPass pass) { }
    public void Blit(BlitCommand blit) { }
    public void DrawNow(DrawItem item, CameraPass? context) { }
    public void EndFrame() { }
    /// <summary>
    /// Zeroes the whole array whatever rectangle is asked for, so no old pixels remain.
    /// </summary>
    public void ReadPixels(RenderTexture? source, int x, int y, int w, int h, Color32[] into) => Array.Clear(into);
    public void WarmUp(Shader shader, string[] keywords) { }
    public void Release(EngineObject resource) { }
}
