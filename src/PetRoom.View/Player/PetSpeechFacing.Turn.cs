using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// Turning towards the camera: how long the turn takes, and the eased turn then steady facing each frame.
public sealed partial class PetSpeechFacing
{
    private const float MinFlatLengthSquared = 0.0001f;

    /// <summary>Seconds for the turn to the camera: the angle at the turning speed, kept within 0.15 s and the longest turn.</summary>
    public float ComputeTurnDuration()
    {
        var camera = ResolveCamera();
        if (camera is null) return faceCameraTurnMaxDuration;
        var forward = Transform.Forward.Flat();
        if (forward.LengthSquared() < MinFlatLengthSquared) forward = VectorX.Forward;
        var toCamera = (camera.Transform.Position - Transform.Position).Flat();
        if (toCamera.LengthSquared() < MinFlatLengthSquared) return faceCameraTurnMaxDuration;

        var lengths = (double)forward.Length() * toCamera.Length();
        var angle = lengths < 1e-15
            ? 0f
            : (float)(Math.Acos(Math.Clamp(Vector3.Dot(forward, toCamera) / lengths, -1d, 1d)) * (180d / Math.PI));
        var duration = angle / MathF.Max(1f, faceCameraAngularSpeed);
        // Max then min, not a clamp: a template's longest turn may be set below the shortest.
        return MathF.Min(MathF.Max(duration, MinTurnDuration), faceCameraTurnMaxDuration);
    }

    private Camera? ResolveCamera()
    {
        if (!IsAlive(faceCamera)) faceCamera = Camera.MainOf(World);
        return faceCamera;
    }

    private void UpdateFacing(float now)
    {
        var camera = ResolveCamera();
        if (camera is null) return;
        var toCamera = (camera.Transform.Position - Transform.Position).Flat();
        if (toCamera.LengthSquared() <= MinFlatLengthSquared) return;
        var target = QuaternionX.LookRotation(Vector3.Normalize(toCamera), VectorX.Up);
        if (!turning)
        {
            Transform.Rotation = target;
            return;
        }
        var elapsed = now - turnStartTime;
        var s = MathX.Clamp01(elapsed / MathF.Max(turnDuration, 0.0001f));
        Transform.Rotation = Quaternion.Slerp(turnStartRotation, target, s * s * (3f - (2f * s)));
        if (elapsed >= turnDuration) turning = false;
    }
}
