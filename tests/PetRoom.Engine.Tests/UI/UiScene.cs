/*
 * Sets up a test world with scripted input and a known screen size, and builds canvases, elements
 * and images in it. A test creates the scene before any GameObject, queues input on Input, and
 * calls Step so that the world's frames take it in. Disposing the scene disposes the world.
 */
using System.Numerics;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests.UI;

/// <summary>A world on a manual clock with scripted input, and helpers that build interface elements in code.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 1280, int height = 720)
    {
        World = TestWorld.Create();
        World.Input.Source = Input;
        // This is a static setting, so a test that wants another size sets it after building the
        // scene.
        Screen.SetResolution(width, height);
    }

    public World World { get; }

    public ScriptedInput Input { get; } = new();

    public void Step(int frames = 1) => World.StepFrames(frames);

    public Canvas Canvas(string name = "Canvas", CanvasRenderMode mode = CanvasRenderMode.ScreenSpaceOverlay, int order = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<UIRect>();
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = mode;
        canvas.sortingOrder = order;
        return canvas;
    }

    /// <summary>An element under <paramref name="parent"/> anchored at a point of it.</summary>
    public static UIRect Element(Component parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var r = go.AddComponent<UIRect>();
        // With both anchors on one point, sizeDelta is the element's actual size and
        // anchoredPosition is the offset of its pivot from that point.
        r.anchorMin = r.anchorMax = anchor;
        r.pivot = pivot;
        r.sizeDelta = size;
        r.anchoredPosition = position;
        return r;
    }

    public static Image AddImage(UIRect rect, bool raycastTarget = true)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.raycastTarget = raycastTarget;
        return image;
    }

    /// <summary>
    /// Corners 0 and 2 are lower-left and upper-right only while the element is not rotated; a
    /// turned one needs all four.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) Corners(UIRect rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    public void Dispose() => World.Dispose();
}
