using System.Numerics;

namespace PetRoom.Engine;

public sealed partial class NavMeshAgent
{
    // How far (squared metres) the object may sit from where the agent put it before it counts as moved by
    // someone else: writing through a parent's transform rounds.
    private const float MovedSquared = 1e-8f;

    // How far a rebuilt mesh may have shifted under a standing agent and still count as under it.
    private const float StayTolerance = 0.05f;

    private Vector3 _written;
    private bool _writtenValid;
    private bool _awaitingMesh;

    /// <summary>Catches up with a rebuilt mesh and with moves of the object made by others.</summary>
    private void Refresh()
    {
        if (!_registered || _navigation is null) return;
        if (updatePosition && _writtenValid)
        {
            var p = Transform.Position;
            if (Vector3.DistanceSquared(p, _written) > MovedSquared)
            {
                _written = p;
                Place(p - (VectorX.Up * baseOffset));
                return;
            }
        }
        if (_navigation.MeshVersion == _placedVersion) return;
        _placedVersion = _navigation.MeshVersion;
        if (_onMesh) Recheck();
        else if (_awaitingMesh) Place(updatePosition ? Transform.Position - (VectorX.Up * baseOffset) : _position);
    }

    /// <summary>
    /// Stands the agent on the mesh point nearest <paramref name="from"/> within <see cref="PlacementRadius"/>;
    /// without one it waits off the mesh for a mesh to come near.
    /// </summary>
    private void Place(Vector3 from)
    {
        _placedVersion = _navigation!.MeshVersion;
        if (!TryNearest(from, PlacementRadius, out var point))
        {
            _onMesh = false;
            _awaitingMesh = true;
            if (NavigationWorld.Finite(from)) _position = from;
            ClearPath();
            return;
        }
        var wasOnMesh = _onMesh;
        _onMesh = true;
        _awaitingMesh = false;
        _position = point;
        if (!wasOnMesh) return;
        PinStart();
        // The path started somewhere else.
        if (_hasTarget) _repath = true;
    }

    /// <summary>
    /// After a rebuild: a standing agent whose ground is gone (a hole carved under it) is off the mesh where it
    /// stands, and stays so until it is warped, moved or enabled again; it is not shoved to the hole's edge.
    /// </summary>
    private void Recheck()
    {
        if (!TryNearest(_position, StayTolerance, out var point))
        {
            _onMesh = false;
            _awaitingMesh = false;
            ClearPath();
            return;
        }
        _position = point;
        PinStart();
        if (_hasTarget && autoRepath) _repath = true;
    }

    private bool TryNearest(Vector3 p, float within, out Vector3 point)
    {
        point = p;
        return NavigationWorld.Accepts(areaMask) && NavigationWorld.Finite(p) && _navigation is not null
            && _navigation.Mesh.TryNearest(p, within, out point, out _);
    }

    /// <summary>Makes the path start where the agent stands (two corners at least).</summary>
    private void PinStart()
    {
        var corners = _path.CornerList;
        if (corners.Count == 0) return;
        if (corners.Count == 1) corners.Add(corners[0]);
        corners[0] = _position;
    }

    private void WriteTransform(bool force)
    {
        if (!updatePosition)
        {
            // Once position updates come back on, the object follows the agent, not the other way round.
            _writtenValid = false;
            return;
        }
        if (!_onMesh) return;
        var target = _position + (VectorX.Up * baseOffset);
        if (!force && _writtenValid && target == _written) return;
        Transform.Position = target;
        _written = target;
        _writtenValid = true;
    }
}
