using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>Turns a spinner image clockwise, as the camera sees it, at a steady speed.</summary>
public sealed class SpinnerRotate : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 200f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, 0f, -rotationSpeed * World.Time.DeltaTime));
}
