using System.Numerics;
using System.Runtime.InteropServices;
using PetRoom.Engine;
using PetRoom.View;
using Raylib_cs;
using StbImageSharp;
using Xunit;
using Color = PetRoom.Engine.Color;
using Material = PetRoom.Engine.Material;
using Shader = PetRoom.Engine.Shader;

namespace PetRoom.Desktop.Tests;

/// <summary>
/// The selection outlines as the GPU draws them, in a real window on a private X server: a green rim around a selected
/// piece, a red one around an overlapping piece, and a wall picture's rim drawn over the wall but never over the picture.
/// </summary>
public sealed partial class OutlineWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    private static readonly Vector3 Grey = new(0.55f, 0.55f, 0.55f);
    private static readonly Vector3 Canvas = new(0.2f, 0.3f, 0.9f);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <param name="packagedShaders">Without the packaged mask, the picture gets an extra slot drawn over the wall and is drawn again on top of it.</param>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Selected_overlapping_and_wall_outlines_show_their_colours_around_the_pieces_only(bool packagedShaders)
    {
        using var screen = VirtualScreen.Start();
        // The window library reads the display from the process environment, not from .NET's copy of it.
        Assert.Equal(0, SetEnv("DISPLAY", screen.Display, 1));
        using var world = new World(new ManualClock());
        if (!packagedShaders) world.Assets = new AssetDatabase(Path.Combine(AppContext.BaseDirectory, "no-assets-here"));
        Screen.SetResolution(world, Width, Height);
        var camera = Scene(world, out var sofa, out var chair, out var picture);

        sofa.SetSelected(true);
        chair.SetOverlapWarning(true);
        picture.SetSelected(true);

        Assert.Equal(packagedShaders ? 2 : 0, picture.Highlight.WallOutlineObjects.Count);
        var image = Draw(world, packagedShaders ? "outline-window.png" : "outline-window-no-mask.png");

        // Beside each floor piece: its rim colour; on the piece: its own grey.
        AssertRim(image, camera, Edge(sofa, -1), FurnitureHighlight.SelectedColor);
        AssertRim(image, camera, Edge(chair, +1), FurnitureHighlight.OverlapColor);
        AssertNear(Grey, Pixel(image, camera, sofa.Transform.Position), 0.1f);
        Assert.True(Vector3.Distance(ScreenshotPixels.Rgb(FurnitureHighlight.OverlapColor), Pixel(image, camera, chair.Transform.Position)) > 0.3f);
        Assert.NotEqual(ScreenshotPixels.Rgb(new Color(0.1f, 0.1f, 0.1f, 1f)), Pixel(image, camera, chair.Transform.Position));
        // The picture keeps its colour inside; just beyond its right edge the rim shows over the wall.
        var p = picture.Transform.Position;
        AssertNear(Chroma(Canvas), Chroma(Pixel(image, camera, p)), 0.08f);
        var right = camera.WorldToScreenPoint(p + new Vector3(0.4f, 0f, 0f));
        AssertRimNear(image, (int)right.X + 2, Height - 1 - (int)right.Y, FurnitureHighlight.SelectedColor);
    }

    private static Camera Scene(World world, out EditRoomMoveObject sofa, out EditRoomMoveObject chair, out EditRoomMoveObject picture)
    {
        var cam = new GameObject("Main Camera", world) { Tag = Tags.MainCamera };
        cam.Transform.Position = new Vector3(0f, 1.6f, -1f);
        cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 10f * MathF.PI / 180f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.1f, 1f);

        Box(world, "Wall", new Vector3(0f, 1.5f, 5f), new Vector3(8f, 3f, 0.1f), new Color(0.9f, 0.85f, 0.7f, 1f));
        sofa = Piece(world, "Furniture_sofa_Sofa", new Vector3(-1f, 0.5f, 3f), new Vector3(0.8f, 0.8f, 0.8f), FurniturePlacementSurface.Floor);
        chair = Piece(world, "Furniture_chair_Chair", new Vector3(1f, 0.5f, 3f), new Vector3(0.8f, 0.8f, 0.8f), FurniturePlacementSurface.Floor);
        picture = Piece(world, "Furniture_p_Painting", new Vector3(0f, 2f, 4.9f), new Vector3(0.8f, 0.5f, 0.05f), FurniturePlacementSurface.Wall);
        picture.GetComponent<MeshRenderer>()!.SharedMaterials = [Unlit(Canvas)];
        // A renderer without materials draws the default one; its outline slot must not replace it.
        chair.GetComponent<MeshRenderer>()!.SharedMaterials = [];
        return camera;
    }

    private static EditRoomMoveObject Piece(World world, string name, Vector3 at, Vector3 size, FurniturePlacementSurface surface)
    {
        var go = Box(world, name, at, size, new Color(Grey.X, Grey.Y, Grey.Z, 1f));
        go.GetComponent<MeshRenderer>()!.SharedMaterials = [Unlit(Grey)];
        var editor = go.AddComponent<EditRoomMoveObject>();
        editor.SetPlacementSurface(surface);
        return editor;
    }

    private static GameObject Box(World world, string name, Vector3 at, Vector3 size, Color color)
    {
        var go = new GameObject(name, world);
        go.Transform.Position = at;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        go.AddComponent<MeshRenderer>().SharedMaterials = [new Material(Shader.Find(Shader.UnlitColorName)!) { Color = color }];
        return go;
    }

    private static Material Unlit(Vector3 rgb) => new(Shader.Find(Shader.UnlitColorName)!) { Color = new Color(rgb.X, rgb.Y, rgb.Z, 1f) };

    /// <summary>A point just outside the piece's left (-1) or right (+1) face, at its centre height, on its front.</summary>
    private static Vector3 Edge(EditRoomMoveObject piece, int side)
    {
        var half = piece.Transform.LocalScale * 0.5f;
        return piece.Transform.Position + new Vector3(side * (half.X + 0.01f), 0f, -half.Z);
    }

    private static ImageResult Draw(World world, string file)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "outline");
        try
        {
            using var renderer = new SceneRenderer();
            var path = Path.Combine(AppContext.BaseDirectory, file);
            Raylib.BeginDrawing();
            renderer.Render(world);
            Assert.Null(ScreenCapture.SavePng(path));
            Raylib.EndDrawing();
            return ScreenshotPixels.Load(path);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static Vector3 Pixel(ImageResult image, Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return ScreenshotPixels.Rgb(image, (int)s.X, Height - 1 - (int)s.Y);
    }

    private static Vector3 Chroma(Vector3 rgb) => ScreenshotPixels.Chroma(rgb);

    private static void AssertRim(ImageResult image, Camera camera, Vector3 world, Color rim)
    {
        var s = camera.WorldToScreenPoint(world);
        AssertRimNear(image, (int)s.X, Height - 1 - (int)s.Y, rim);
    }

    /// <summary>Some pixel within three of (x, y) has the rim's colour.</summary>
    private static void AssertRimNear(ImageResult image, int x, int y, Color rim)
    {
        var want = ScreenshotPixels.Rgb(rim);
        var best = float.MaxValue;
        for (var dy = -3; dy <= 3; dy++)
            for (var dx = -3; dx <= 3; dx++)
                best = MathF.Min(best, Vector3.Distance(want, ScreenshotPixels.Rgb(image, x + dx, y + dy)));
        Assert.True(best < 0.12f, $"no {rim} rim near ({x}, {y}); nearest colour is {best:F3} away");
    }

    private static void AssertNear(Vector3 want, Vector3 got, float tolerance)
        => Assert.True(Vector3.Distance(want, got) < tolerance, $"expected about {want}, got {got}");
}
