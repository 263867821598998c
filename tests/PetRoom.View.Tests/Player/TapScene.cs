using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

/// <summary>
/// The owner pet in the packaged room with scripted mouse and touch input: clicks aimed at floor points through
/// the main camera, the loading overlay out of the way, and the markers that taps leave. The behaviour director is
/// off, so a tap near the pet is locomotion's alone (with it on, a tap through the pet's body plays an action).
/// </summary>
internal sealed class TapScene : IDisposable
{
    public TapScene(bool hideLoadingOverlay = true)
    {
        Move.World.Input.Source = Input;
        if (hideLoadingOverlay) Move.World.Find("loading")!.SetActive(false);
        if (Move.GetComponent<PlayerAnimation>() is { } director) director.Enabled = false;
    }

    public PlayerMoveScene Pet { get; } = new();

    public ScriptedInput Input { get; } = new();

    public World World => Pet.Room.World;

    public PlayerMove Move => Pet.Move;

    public NavMeshAgent Agent => Pet.Agent;

    public Vector2 ScreenOf(Vector3 point)
    {
        var screen = Camera.MainOf(World)!.WorldToScreenPoint(point);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>A left click on the floor at <paramref name="point"/>: pressed this frame, released the next (both stepped).</summary>
    public void Click(Vector3 point)
    {
        Input.Press(ScreenOf(point)).Next().Release().Next();
        Pet.Room.Step();
    }

    /// <summary>Steps the frame after a click, in which the button is released.</summary>
    public void Step(int frames = 1) => Pet.Room.Step(frames);

    public IReadOnlyList<GameObject> Markers()
    {
        var all = new List<GameObject>();
        foreach (var decal in World.FindObjectsOfType<GroundDecal>()) all.Add(decal.GameObject);
        return all;
    }

    /// <summary>The destination the agent walks to now, flat.</summary>
    public Vector3 Destination => Agent.Destination.Flat();

    public void Dispose() => Pet.Dispose();
}
