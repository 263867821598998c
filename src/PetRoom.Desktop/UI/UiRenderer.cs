using System.Numerics;
using PetRoom.Engine;
using Raylib_cs;
using EngineColor = PetRoom.Engine.Color;

namespace PetRoom.Desktop;

/// <summary>
/// Draws the world's canvases after the scene: world canvases first, in 3D through the main camera, depth
/// tested against the scene but not writing depth (so the pets hide a panel behind them and the pieces of
/// one panel never fight); then overlay canvases over everything, in sorting order. Each graphic is drawn in
/// its element's own space with the element's matrix pushed on rlgl's stack: images as textured quads
/// tinted by colour × state tint × group alpha, labels line by line with the text drawer of their font, laid
/// out by the engine (<see cref="Label.Layout"/>) so drawn text is measured text. Overlay labels are
/// rasterised at their size on screen. Allocation-free once textures and glyphs are cached. Main thread, GL context.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private const float MinTextScale = 0.25f;
    private const float MaxTextScale = 8f;

    private readonly GpuTextureCache _textures = new();
    private readonly TextDrawer _defaultText;
    private readonly Dictionary<FontChain, TextDrawer> _drawers = new(ReferenceEqualityComparer.Instance);
    private readonly List<GlyphCache> _ownedCaches = [];
    private readonly List<Canvas> _canvases = [];
    private readonly List<CanvasItem> _items = [];
    private readonly List<TextLine> _lines = [];

    /// <summary>Labels in the default font draw with <paramref name="defaultText"/> (the app's glyph cache); other fonts get caches of their own.</summary>
    public UiRenderer(TextDrawer defaultText)
    {
        _defaultText = defaultText;
        _drawers[defaultText.Measure.Fonts] = defaultText;
    }

    /// <summary>Draws every active canvas. Call after the scene, between BeginDrawing and EndDrawing, outside 3D mode.</summary>
    public void Render(World world)
    {
        Canvas.GetRootCanvasesInDrawOrder(world, _canvases);
        if (_canvases.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            DrawWorldCanvases(world);
            DrawOverlayCanvases(world);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
        _canvases.Clear();
        _textures.EndFrame();
    }

    public void Dispose()
    {
        foreach (var cache in _ownedCaches) cache.Dispose();
        _ownedCaches.Clear();
        _drawers.Clear();
        _textures.Dispose();
    }

    private void DrawWorldCanvases(World world)
    {
        var camera = Camera.MainOf(world);
        var any = false;
        for (var i = 0; i < _canvases.Count; i++) any |= _canvases[i].renderMode == CanvasRenderMode.WorldSpace;
        if (!any || camera is null) return;
        RaylibSpace.BeginCamera(camera);
        Rlgl.DisableDepthMask();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.renderMode == CanvasRenderMode.WorldSpace) DrawCanvas(canvas, camera, Matrix4x4.Identity);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    private void DrawOverlayCanvases(World world)
    {
        // Screen pixels have y up; the window's have y down.
        var toWindow = Matrix4x4.CreateScale(1f, -1f, 1f) * Matrix4x4.CreateTranslation(0f, Screen.SizeOf(world).Height, 0f);
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.renderMode == CanvasRenderMode.ScreenSpaceOverlay) DrawCanvas(canvas, null, toWindow);
        }
    }

    /// <summary>Draws one canvas's graphics; <paramref name="camera"/> is set for world canvases (drawn in raylib's space).</summary>
    private void DrawCanvas(Canvas canvas, Camera? camera, Matrix4x4 worldToTarget)
    {
        canvas.CollectGraphics(_items);
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            var tint = item.Graphic.color * item.Graphic.TintColor;
            tint.a *= item.Alpha;
            if (tint.a <= 0f) continue;
            UIRect.Resolve(item.Graphic.Transform, out _, out var toWorld);
            var model = camera is null ? toWorld * worldToTarget : RightHandedSpace.Convert(toWorld);
            if (item.Graphic is PetRoom.Engine.Image image) DrawImage(image, model, tint);
            else if (item.Graphic is Label label) DrawLabel(label, model, tint, TextScale(toWorld, camera));
        }
        _items.Clear();
    }

    private void DrawImage(PetRoom.Engine.Image image, Matrix4x4 model, EngineColor tint)
    {
        var r = image.GetDrawRect();
        if (r.width <= 0f || r.height <= 0f) return;
        var (uvMin, uvMax) = image.GetUv();
        var texture = image.sprite is { } s ? _textures.Get(s.Texture) : _textures.White;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(model));
        // From the top-left corner: element space has y up, and so has the sprite's uv.
        TexturedQuad.Draw(texture.Id, tint, new Vector2(r.XMin, r.YMax), new Vector2(r.XMax, r.YMin), new Vector2(uvMin.X, uvMax.Y), new Vector2(uvMax.X, uvMin.Y));
        Rlgl.PopMatrix();
    }

    private void DrawLabel(Label label, Matrix4x4 model, EngineColor tint, float scale)
    {
        if (string.IsNullOrEmpty(label.text)) return;
        var font = label.Font;
        var drawer = DrawerFor(font);
        var layout = label.Layout(_lines);
        if (_lines.Count == 0) return;
        // The drawer works in y-down pixels: flip the element's space and shrink it by the scale the glyphs are rasterised at.
        var frame = Matrix4x4.CreateScale(1f / scale, -1f / scale, 1f) * model;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(frame));
        var size = layout.FontSize * scale;
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var topLeft = new Vector2(layout.LineLeft(line) * scale, -layout.LineTop(i) * scale);
            drawer.Draw(label.text.AsSpan(line.Start, line.Length), topLeft, size, tint);
        }
        Rlgl.PopMatrix();
        _lines.Clear();
    }

    /// <summary>Screen pixels per unit of the element, so glyphs are rasterised at the size they show at.</summary>
    private static float TextScale(Matrix4x4 toWorld, Camera? camera)
    {
        float scale;
        if (camera is null)
        {
            scale = new Vector2(toWorld.M11, toWorld.M12).Length();
        }
        else
        {
            var origin = camera.WorldToScreenPoint(toWorld.Translation);
            var unit = camera.WorldToScreenPoint(Vector3.Transform(Vector3.UnitX, toWorld));
            scale = origin.Z > 0f && unit.Z > 0f ? new Vector2(unit.X - origin.X, unit.Y - origin.Y).Length() : 1f;
        }
        return float.IsFinite(scale) ? Math.Clamp(scale, MinTextScale, MaxTextScale) : 1f;
    }

    private TextDrawer DrawerFor(PetRoom.Engine.Font font)
    {
        if (_drawers.TryGetValue(font.Chain, out var drawer)) return drawer;
        var cache = new GlyphCache(font.Chain);
        _ownedCaches.Add(cache);
        drawer = new TextDrawer(font.Measure, cache);
        _drawers[font.Chain] = drawer;
        return drawer;
    }
}
