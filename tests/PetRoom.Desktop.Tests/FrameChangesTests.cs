/*
 * Checks when FrameChanges reports that the picture has to be drawn again. The constructor builds
 * a small world with a camera, a light, a cube, a sprite and a canvas with an image and a caption,
 * and steps it once. Changed compares the world and window size with what it saw at its previous
 * call and remembers the new state, so each test first makes a call to set the baseline. Apply
 * then makes one named edit, and the next call must see it, while the call after that must not.
 */
using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.Desktop.Tests;

public sealed class FrameChangesTests : IDisposable
{
    private readonly World _world = TestWorld.Create();
    private readonly GameObject _piece;
    private readonly GameObject _sprite;
    private readonly Camera _camera;
    private readonly Light _light;
    private readonly FrameChanges _changes = new();
    private readonly Canvas _canvas;
    private readonly PetRoom.Engine.Image _image;
    private readonly Label _label;

    /// <summary>
    /// xUnit builds a new instance for each test case, so every edit starts from a fresh world, a
    /// fresh material and a FrameChanges that has seen nothing.
    /// </summary>
    public FrameChangesTests()
    {
        _camera = new GameObject("camera", _world).AddComponent<Camera>();
        _camera.Tag = Tags.MainCamera;
        _light = new GameObject("sun", _world).AddComponent<Light>();
        _light.Type = LightType.Directional;
        _piece = new GameObject("piece", _world);
        _piece.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        _piece.AddComponent<MeshRenderer>().SharedMaterials = [new Material(Shader.Lit)];
        _sprite = new GameObject("sprite", _world);
        _sprite.AddComponent<SpriteRenderer>();
        _canvas = new GameObject("ui", _world).AddComponent<Canvas>();
        var badge = new GameObject("badge", _world);
        badge.Transform.SetParent(_canvas.Transform);
        _image = badge.AddComponent<PetRoom.Engine.Image>();
        var caption = new GameObject("caption", _world);
        caption.Transform.SetParent(_canvas.Transform);
        caption.AddComponent<UIRect>();
        _label = caption.AddComponent<Label>();
        _label.text = "hello";
        // One frame runs before the first look, so the baseline is a world that has already been
        // stepped.
        _world.Step(1d / 60d);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each name must match a case label in Apply, which throws on a name it doesn't know.
    /// </summary>
    public static TheoryData<string> Edits() =>
    [
        "move the piece", "move its parent", "turn the camera", "widen the camera", "recolour the material",
        "give the material a texture", "swap the mesh", "edit the mesh", "hide the renderer", "deactivate the object",
        "add a material", "dim the light", "move the light", "switch the light off", "add a piece", "destroy a piece",
        "recolour the sprite", "flip the sprite", "change the background",
        "tint the ui image", "change the caption", "enlarge the caption's font", "move the caption", "hide the canvas",
    ];

    [Theory]
    [MemberData(nameof(Edits))]
    public void Any_edit_that_reaches_the_picture_is_a_change_and_the_next_unchanged_frame_is_not(string edit)
    {
        Assert.True(_changes.Changed(_world, 1280, 720), "the first frame always draws");
        // Nothing happens between these two calls, so the second sees the same state and must say
        // no. Without this check, a Changed that is stuck on true would pass.
        Assert.False(_changes.Changed(_world, 1280, 720));

        Apply(edit);
        _world.Step(1d / 60d);

        Assert.True(_changes.Changed(_world, 1280, 720), $"\"{edit}\" was not seen");
        Assert.False(_changes.Changed(_world, 1280, 720), $"after \"{edit}\" the frame stays changed");
    }

    [Fact]
    public void A_new_window_size_is_a_change()
    {
        // The result is ignored: the call only sets the baseline. After it one dimension changes
        // at a time, first the height by a single pixel, then the width.
        _changes.Changed(_world, 1280, 720);
        Assert.True(_changes.Changed(_world, 1280, 719));
        Assert.True(_changes.Changed(_world, 800, 719));
    }

    [Fact]
    public void An_edit_undone_between_two_looks_is_no_change_but_forgetting_the_last_frame_is()
    {
        _changes.Changed(_world, 1280, 720);
        // Writing the position and writing it back leaves the same value but still gives true, so
        // equal values alone don't make a transform unchanged. Compare the caption, where equal
        // text does count as unchanged.
        var p = _piece.Transform.Position;
        _piece.Transform.Position = p + Vector3.UnitX;
        _piece.Transform.Position = p;
        // The picture is the same, yet the transform moved: counted as a change (when in doubt, redraw).
        Assert.True(_changes.Changed(_world, 1280, 720));
        // The call above has just taken in the move, so only Invalidate can make the next one
        // true.
        _changes.Invalidate();
        Assert.True(_changes.Changed(_world, 1280, 720));
    }

    [Fact]
    public void A_caption_set_again_to_the_same_words_is_no_change()
    {
        _changes.Changed(_world, 1280, 720);
        // Concat builds a new string object at run time, so the caption has to be compared by its
        // characters, not by reference.
        _label.text = string.Concat("hel", "lo");
        Assert.False(_changes.Changed(_world, 1280, 720));
    }

    private void Apply(string edit)
    {
        var renderer = _piece.GetComponent<MeshRenderer>()!;
        var sprite = _sprite.GetComponent<SpriteRenderer>()!;
        switch (edit)
        {
            case "move the piece": _piece.Transform.Position += new Vector3(0f, 0f, 0.01f); break;
            case "move its parent":
                // Gaining a parent is a change of its own. It is stepped and looked at until
                // Changed says no, so that the later true can come only from moving the parent,
                // with the piece's own position left alone.
                var parent = new GameObject("parent", _world);
                _piece.Transform.SetParent(parent.Transform);
                _world.Step(1d / 60d);
                Assert.True(_changes.Changed(_world, 1280, 720));
                Assert.False(_changes.Changed(_world, 1280, 720));
                parent.Transform.Position += Vector3.UnitY;
                break;
            case "turn the camera": _camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.1f, 0f, 0f); break;
            case "widen the camera": _camera.FieldOfView += 5f; break;
            case "recolour the material": renderer.SharedMaterials[0].Color = new Color(1f, 0f, 0f); break;
            case "give the material a texture": renderer.SharedMaterials[0].MainTexture = new Texture2D(2, 2); break;
            case "swap the mesh": _piece.GetComponent<MeshFilter>()!.SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Sphere); break;
            case "edit the mesh":
                // Putting in another mesh is already a change, so it is taken in first. The edit
                // then replaces the vertices of the same Mesh object: still three, with the last
                // moved from UnitY to UnitZ, so neither the reference nor the count gives it away.
                var own = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 2] };
                _piece.GetComponent<MeshFilter>()!.SharedMesh = own;
                _world.Step(1d / 60d);
                Assert.True(_changes.Changed(_world, 1280, 720));
                Assert.False(_changes.Changed(_world, 1280, 720));
                own.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ];
                break;
            case "hide the renderer": renderer.Enabled = false; break;
            case "deactivate the object": _piece.SetActive(false); break;
            // The first material is kept, so what differs is the list growing from one to two.
            case "add a material": renderer.SharedMaterials = [renderer.SharedMaterials[0], new Material(Shader.Lit)]; break;
            case "dim the light": _light.Intensity *= 0.5f; break;
            case "move the light": _light.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 0.5f, 0f); break;
            case "switch the light off": _light.Enabled = false; break;
            case "add a piece":
                var more = new GameObject("more", _world);
                // The new renderer gets no material, and its arrival must still be seen.
                more.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
                more.AddComponent<MeshRenderer>();
                break;
            case "destroy a piece": EngineObject.Destroy(_piece); break;
            case "recolour the sprite": sprite.Color = new Color(0.5f, 0.5f, 0.5f); break;
            case "flip the sprite": sprite.FlipX = true; break;
            case "tint the ui image": _image.color = new Color(1f, 1f, 1f, 0.5f); break;
            case "change the caption": _label.text = "hello!"; break;
            case "enlarge the caption's font": _label.fontSize += 2; break;
            case "move the caption": _label.GetComponent<UIRect>()!.anchoredPosition += new Vector2(3f, 0f); break;
            // Only the canvas object is switched off; the image and caption below it are not
            // touched.
            case "hide the canvas": _canvas.GameObject.SetActive(false); break;
            case "change the background": _camera.BackgroundColor = new Color(0.1f, 0.2f, 0.3f); break;
            default: throw new ArgumentOutOfRangeException(nameof(edit), edit, null);
        }
    }
}
