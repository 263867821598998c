using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace PetRoom.Desktop;

/// <summary>
/// Anti-aliasing as a post-process over the drawn scene, before the UI: the frame is copied into a texture and drawn
/// back through the edge-smoothing program. A fraction of what multisampling costs on a software GL, where 4x
/// samples make every pixel of the frame four times the work. Main thread, GL context.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private readonly GpuProgram _program;
    private RlTexture _frame;

    /// <param name="softwareGl">On a software GL the five-read smoothing; on a GPU the fuller, dearer one.</param>
    public EdgeSmoothing(bool softwareGl)
        => _program = softwareGl
            ? GpuProgram.Load("EdgeSmoothing", ShaderSources.ScreenVertex, ShaderSources.EdgeSmoothingFragment)
            : GpuProgram.Load("Fxaa", ShaderSources.ScreenVertex, ShaderSources.FxaaFragment);

    /// <summary>Smooths the edges of what is drawn so far, over the whole render area. Call outside a 3D mode.</summary>
    public void Apply()
    {
        if (!GlState.Available) return;
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        if (width <= 0 || height <= 0) return;
        EnsureTexture(width, height);
        Rlgl.DrawRenderBatchActive();
        GlState.CopyFrameTo(_frame.Id, width, height);
        _program.Set(_program.TexelSize, new Vector2(1f / width, 1f / height));
        Raylib.BeginShaderMode(_program.Shader);
        // Every pixel is replaced: blending with what is there would only read the frame once more.
        Rlgl.DisableColorBlend();
        // The copy is bottom-up like a render texture: drawn with a negative height it comes back upright.
        Raylib.DrawTextureRec(_frame, new Rectangle(0, 0, width, -height), Vector2.Zero, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_frame.Id != 0) Raylib.UnloadTexture(_frame);
        _program.Dispose();
    }

    private unsafe void EnsureTexture(int width, int height)
    {
        if (_frame.Id != 0 && _frame.Width == width && _frame.Height == height) return;
        if (_frame.Id != 0) Raylib.UnloadTexture(_frame);
        var format = PixelFormat.UncompressedR8G8B8A8;
        var id = Rlgl.LoadTexture(null, width, height, format, 1);
        _frame = new RlTexture { Id = id, Width = width, Height = height, Mipmaps = 1, Format = format };
        // Bilinear reads let the fuller pass sample between pixels along an edge; the cheap one reads texels exactly.
        Raylib.SetTextureFilter(_frame, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_frame, TextureWrap.Clamp);
    }
}
