using System.Numerics;
using PetRoom.Engine;
using Raylib_cs;

namespace PetRoom.Desktop;

/// <summary>
/// The main directional light's shadow map: the casters' depth seen from the light, through an orthographic view
/// fitted to the lit part of the scene. Drawn afresh each drawn frame (an idle window draws none), so it follows
/// pieces and pets as they move. Main thread, GL context.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    public const int Size = 512;

    private readonly uint _framebuffer;
    private readonly uint _depth;

    public ShadowMap()
    {
        if (!GlState.Available) return;
        _depth = Rlgl.LoadTextureDepth(Size, Size, false);
        _framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(_framebuffer);
        GlState.DrawNoColor();
        Rlgl.FramebufferAttach(_framebuffer, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(_framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Log.Warning("[Render] The shadow map's framebuffer is not complete; drawing without shadows");
            Dispose();
            _framebuffer = 0;
            _depth = 0;
            return;
        }
        GlState.MakeShadowTexture(_depth);
    }

    public bool Available => _framebuffer != 0;

    /// <summary>The depth texture, for the lit program's second texture slot.</summary>
    public Raylib_cs.Texture2D Texture => new() { Id = _depth, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };

    /// <summary>World (raylib's space) to shadow-map coordinates, 0..1 in x, y and depth, in raylib's column-vector form.</summary>
    public Matrix4x4 WorldToMap { get; private set; }

    /// <summary>The width of one texel of the map, in metres.</summary>
    public float TexelMetres { get; private set; }

    /// <summary>
    /// Starts drawing depth from a light travelling along <paramref name="direction"/> over <paramref name="scene"/>
    /// (both in raylib's space): binds the map, clears it and loads the light's matrices. Draw the casters, then <see cref="End"/>.
    /// </summary>
    public void Begin(Vector3 direction, Bounds scene)
    {
        var (view, projection, texel) = ShadowProjection.Fit(direction, scene);
        TexelMetres = texel;
        // Clip space to 0..1: the lookup then needs no extra arithmetic per pixel.
        var toMap = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
        WorldToMap = Matrix4x4.Transpose(view * projection * toMap);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
    }

    /// <summary>Back to the window's framebuffer, viewport and matrices.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    public void Dispose()
    {
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        if (_depth != 0) Rlgl.UnloadTexture(_depth);
    }
}
