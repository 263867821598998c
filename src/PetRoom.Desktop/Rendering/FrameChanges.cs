using System.Numerics;
using System.Runtime.CompilerServices;
using PetRoom.Engine;
using EngineColor = PetRoom.Engine.Color;

namespace PetRoom.Desktop;

/// <summary>
/// Tells whether a frame would draw the same picture as the last one, so an idle window can present it again
/// instead of drawing it. Everything that reaches the picture is written down as numbers (each renderer's
/// state, transform, mesh and materials, the lights, the main camera, the screen size, each canvas graphic's
/// place, tint, sprite or text) and compared with the last frame's list, exactly. Allocation-free once the
/// list has grown. Main thread.
/// </summary>
internal sealed class FrameChanges
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<CanvasItem> _items = [];
    private long[] _last = new long[256];
    private long[] _now = new long[256];
    private int _lastCount = -1;
    private int _count;

    /// <summary>True when anything that is drawn differs from the last call (and always on the first call).</summary>
    public bool Changed(World world, int width, int height)
    {
        _count = 0;
        var changed = Record(world, width, height);
        changed |= _count != _lastCount || !_now.AsSpan(0, _count).SequenceEqual(_last.AsSpan(0, _count));
        (_last, _now) = (_now, _last);
        _lastCount = _count;
        return changed;
    }

    /// <summary>Forgets the last frame, so the next call reports a change.</summary>
    public void Invalidate() => _lastCount = -1;

    /// <summary>Writes the frame down; true when something is present that must always be redrawn.</summary>
    private bool Record(World world, int width, int height)
    {
        Add(width);
        Add(height);
        var camera = Camera.MainOf(world);
        if (camera is not null)
        {
            Add(Id(camera));
            Add(camera.Transform.Version);
            Add(camera.FieldOfView);
            Add(camera.Orthographic ? 1 : 0);
            Add(camera.OrthographicSize);
            Add(camera.NearClipPlane);
            Add(camera.FarClipPlane);
            Add(camera.Aspect);
            Add(camera.BackgroundColor);
            Add(camera.CullingMask);
        }
        var lights = Light.InWorld(world);
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            Add(Id(l));
            Add(l.IsActiveAndEnabled ? 1 : 0);
            Add((int)l.Type);
            Add(l.Color);
            Add(l.Intensity);
            Add(l.Range);
            Add(l.SpotAngle);
            Add(l.Transform.Version);
        }
        var renderers = Renderer.InWorld(world);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            Add(Id(r));
            Add(r.IsActiveAndEnabled ? 1 : 0);
            if (!r.IsActiveAndEnabled) continue;
            Add(r.GameObject.Layer);
            Add(r.SortingOrder);
            Add(r.Transform.Version);
            if (r is SpriteRenderer sprite)
            {
                Add(sprite.Sprite is { } s ? Id(s) : 0);
                Add(sprite.Sprite?.Texture is { } t ? t.Version : 0);
                Add(sprite.Color);
                Add((sprite.FlipX ? 1 : 0) | (sprite.FlipY ? 2 : 0));
            }
            else if (r.GetComponent<MeshFilter>()?.SharedMesh is { } mesh)
            {
                Add(Id(mesh));
                Add(mesh.Version);
            }
            var materials = r.SharedMaterials;
            Add(materials.Length);
            for (var k = 0; k < materials.Length; k++)
            {
                var m = materials[k];
                if (m is null)
                {
                    Add(0);
                    continue;
                }
                Add(Id(m));
                Add(m.Version);
                Add(m.MainTexture is { } tex ? (Id(tex) * 31L) + tex.Version : 0);
            }
        }
        RecordUi(world);
        return false;
    }

    /// <summary>Each canvas's graphics as the UI renderer sees them: what, where, tint and alpha, sprite or text.</summary>
    private void RecordUi(World world)
    {
        Canvas.GetRootCanvasesInDrawOrder(world, _canvases);
        for (var c = 0; c < _canvases.Count; c++)
        {
            var canvas = _canvases[c];
            Add(Id(canvas));
            Add((int)canvas.renderMode);
            Add(canvas.sortingOrder);
            canvas.CollectGraphics(_items);
            for (var i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                var g = item.Graphic;
                Add(Id(g));
                Add(g.color);
                Add(g.TintColor);
                Add(item.Alpha);
                UIRect.Resolve(g.Transform, out var rect, out var toWorld);
                Add(rect.x);
                Add(rect.y);
                Add(rect.width);
                Add(rect.height);
                Add(toWorld);
                if (g is PetRoom.Engine.Image image)
                {
                    Add(image.sprite is { } s ? Id(s) : 0);
                    Add(image.sprite?.Texture is { } t ? t.Version : 0);
                }
                else if (g is Label label)
                {
                    // Text compared by content: the same words in a new string are the same picture.
                    Add(string.GetHashCode(label.text, StringComparison.Ordinal));
                    Add(label.text.Length);
                    Add(label.font is { } f ? Id(f) : 0);
                    Add(label.fontSize);
                    Add((int)label.alignment);
                    Add(((int)label.horizontalOverflow * 16) + (int)label.verticalOverflow);
                    Add(label.lineSpacing);
                    Add(label.resizeTextForBestFit ? label.resizeTextMinSize + (label.resizeTextMaxSize * 4096L) : -1);
                }
            }
            _items.Clear();
        }
        _canvases.Clear();
    }

    private void Add(Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
        Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
        Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
    }

    private static long Id(object o) => RuntimeHelpers.GetHashCode(o);

    private void Add(EngineColor c)
    {
        Add(c.r);
        Add(c.g);
        Add(c.b);
        Add(c.a);
    }

    private void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

    private void Add(long value)
    {
        if (_count == _now.Length)
        {
            Array.Resize(ref _now, _now.Length * 2);
            Array.Resize(ref _last, _now.Length);
        }
        _now[_count++] = value;
    }
}
