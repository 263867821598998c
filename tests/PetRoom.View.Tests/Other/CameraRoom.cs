using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Other;

/// <summary>The room scene with its camera control, scripted input and the loading overlay out of the way.</summary>
internal sealed class CameraRoom : IDisposable
{
    public CameraRoom()
    {
        Room = new RoomWorld();
        Room.World.Input.Source = Input;
        Room.Step();
        // The overlay covers the screen until a room is built; these tests are about the room itself.
        Room.World.Find("loading")?.SetActive(false);
        Camera = Camera.MainOf(Room.World)!;
        Controller = Camera.GetComponent<CameraController>()!;
        Start = Camera.Transform.Position;
    }

    public RoomWorld Room { get; }

    public World World => Room.World;

    public ScriptedInput Input { get; } = new();

    public Camera Camera { get; }

    public CameraController Controller { get; }

    /// <summary>The camera's position before any orbit.</summary>
    public Vector3 Start { get; }

    /// <summary>Plays the queued input frames, then one more with the live state.</summary>
    public void Play()
    {
        while (Input.QueuedFrames > 0) Room.Step();
        Room.Step();
    }

    /// <summary>Where the camera is after orbiting <paramref name="degrees"/> about the floor's centre.</summary>
    public Vector3 Orbited(float degrees) => Vector3.Transform(Start, QuaternionX.AngleAxis(degrees, Vector3.UnitY));

    /// <summary>A panel under the scene's canvas that takes the pointer, at the bottom-left 200x200 pixels.</summary>
    public void AddPanelAtBottomLeft()
    {
        var panel = new GameObject("Panel", World);
        panel.Transform.SetParent(World.Find("Canvas")!.Transform, false);
        var rect = panel.AddComponent<UIRect>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.sizeDelta = new Vector2(200f, 200f);
        panel.AddComponent<Image>();
    }

    public void Dispose() => Room.Dispose();
}
