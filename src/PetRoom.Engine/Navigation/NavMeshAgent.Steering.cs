using System.Numerics;

namespace PetRoom.Engine;

public sealed partial class NavMeshAgent
{
    // A corner counts as reached this close, plus the length of the last step.
    private const float CornerReach = 0.05f;
    private const float ArriveSlack = 1e-3f;
    private const int MaxSlides = 3;
    // Keeps a point stopped on the boundary just inside it, so the next ray starts on the mesh.
    private const float EdgeNudge = 1e-4f;

    private Vector3 _steer;
    private Vector3 _avoidance;
    private float _lastStep;

    /// <summary>First part of the navigation step: placement, the pending path, the wish to move along it.</summary>
    internal void BeginStep(float dt)
    {
        _steer = Vector3.Zero;
        _avoidance = Vector3.Zero;
        Refresh();
        if (!_onMesh)
        {
            _velocity = Vector3.Zero;
            _desired = Vector3.Zero;
            return;
        }
        if (_pathPending || _repath) ComputePath();
        AdvanceCorners();
        _steer = SteerVelocity(dt);
    }

    /// <summary>Turns the velocity toward the desired one (avoidance added) and moves over the mesh.</summary>
    internal void Move(float dt)
    {
        if (!_onMesh) return;
        _desired = VectorX.ClampMagnitude(_steer + _avoidance, Amount(speed));
        _lastStep = 0f;
        if (_isStopped)
        {
            _velocity = Vector3.Zero;
            return;
        }
        if (!(dt > 0f)) return;
        var change = _desired - _velocity;
        var most = Amount(acceleration) * dt;
        if (change.LengthSquared() > most * most) change *= most / change.Length();
        _velocity += change;
        var step = _velocity * dt;
        _lastStep = step.Length();
        if (_lastStep < 1e-7f) return;

        var corners = _path.CornerList;
        if (corners.Count == 2)
        {
            var toEnd = (corners[1] - _position).Flat();
            if (toEnd.Length() <= _lastStep && Vector3.Dot(step, toEnd) >= 0f)
            {
                // This step would carry it past the end: it stops there.
                _position = MoveOnMesh(_position, toEnd, out _);
                _velocity = Vector3.Zero;
                // Standing on the end leaves exactly nothing to go, not a rounding error of it.
                if (FlatDistance(_position, corners[1]) < 1e-3f) corners[1] = _position;
                return;
            }
        }
        var from = _position;
        _position = MoveOnMesh(from, step, out var blocked);
        // Held up by the boundary: the velocity is what it really moved with.
        if (blocked) _velocity = (_position - from).Flat() / dt;
    }

    /// <summary>Last part of the navigation step: path bookkeeping, then the object follows.</summary>
    internal void EndStep(float dt)
    {
        if (!_onMesh) return;
        AdvanceCorners();
        WriteTransform(force: false);
        if (updateRotation && dt > 0f) Turn(dt);
    }

    private void ComputePath()
    {
        _pathPending = false;
        _repath = false;
        if (!_hasTarget) return;
        if (!_navigation!.CalculatePath(_position, _target, areaMask, _path))
        {
            ClearPath();
            return;
        }
        PinStart();
    }

    /// <summary>Drops corners behind the agent: reached ones, and any the next one can be seen past.</summary>
    private void AdvanceCorners()
    {
        var corners = _path.CornerList;
        if (corners.Count == 0) return;
        corners[0] = _position;
        var reach = CornerReach + _lastStep;
        while (corners.Count > 2)
        {
            if (FlatDistance(_position, corners[1]) > reach && _navigation!.Mesh.Raycast(_position, corners[2], out _)) break;
            corners.RemoveAt(1);
        }
    }

    private Vector3 SteerVelocity(float dt)
    {
        var corners = _path.CornerList;
        if (corners.Count < 2) return Vector3.Zero;
        var stop = Amount(stoppingDistance);
        var remaining = Remaining();
        if (remaining <= stop) return Vector3.Zero;
        var to = (corners[1] - _position).Flat();
        var distance = to.Length();
        if (distance < 1e-5f) return Vector3.Zero;
        var top = Amount(speed);
        if (autoBraking)
        {
            // The fastest speed from which braking at the acceleration rate, frame by frame, still halts at the
            // stopping distance: v² / 2a plus the step taken at v this frame (v dt) covers what is left.
            var a = Amount(acceleration);
            var frame = a * dt;
            // Aimed a millimetre inside, so the agent does come within the stopping distance, not ever closer to it.
            var left = remaining - stop + ArriveSlack;
            top = MathF.Min(top, MathF.Sqrt((frame * frame) + (2f * a * left)) - frame);
        }
        return to * (top / distance);
    }

    private float Remaining()
    {
        var corners = _path.CornerList;
        var sum = 0f;
        for (var i = 1; i < corners.Count; i++) sum += FlatDistance(corners[i - 1], corners[i]);
        return sum;
    }

    /// <summary>
    /// Moves by <paramref name="delta"/> (horizontal) without leaving the mesh: where the line meets the
    /// boundary, the rest of the motion slides along it. The result stands on the mesh surface.
    /// </summary>
    private Vector3 MoveOnMesh(Vector3 from, Vector3 delta, out bool blocked)
    {
        blocked = false;
        var mesh = _navigation!.Mesh;
        var start = from;
        var target = new Vector3(from.X + delta.X, from.Y, from.Z + delta.Z);
        for (var i = 0; i < MaxSlides; i++)
        {
            if (!mesh.Raycast(start, target, out var hit))
            {
                start = target;
                break;
            }
            blocked = true;
            var normal = hit.Normal.Flat();
            var rest = (target - hit.Position).Flat();
            var outward = Vector3.Dot(rest, normal);
            var slide = outward < 0f ? rest - (normal * outward) : rest;
            start = new Vector3(hit.Position.X, start.Y, hit.Position.Z) + (normal * EdgeNudge);
            target = start + slide;
            if (slide.LengthSquared() < 1e-12f) break;
        }
        return mesh.TryNearest(start, PlacementRadius, out var point, out _) ? point : from;
    }

    private void Turn(float dt)
    {
        var direction = _velocity.Flat();
        if (direction.LengthSquared() < 1e-4f) return;
        var look = QuaternionX.LookRotation(direction);
        Transform.Rotation = QuaternionX.RotateTowards(Transform.Rotation, look, Amount(angularSpeed) * dt);
    }
}
