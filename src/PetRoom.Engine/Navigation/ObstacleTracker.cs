namespace PetRoom.Engine;

/// <summary>
/// Per-obstacle carving state: the pose it was last anchored at, when it last moved past its threshold,
/// and whether its footprint is in the mesh. Polled once a frame; cheap while nothing changes.
/// </summary>
internal sealed class ObstacleTracker
{
    private ObstacleBox _anchor;
    private bool _hasAnchor;
    private int _seenVersion = int.MinValue;
    private double _lastMoveTime;
    private bool _moving;

    /// <summary>Set by the obstacle when its shape, centre or size changes.</summary>
    public bool ShapeChanged { get; set; }

    /// <summary>Whether the footprint is part of the current carve set.</summary>
    public bool Carved { get; private set; }

    public void Reset()
    {
        _hasAnchor = false;
        _seenVersion = int.MinValue;
        _moving = false;
        Carved = false;
        ShapeChanged = false;
    }

    /// <summary>Updates the state for this frame; true when the mesh must be rebuilt for this obstacle.</summary>
    public bool Poll(NavMeshObstacle obstacle, double now)
    {
        // One that goes at the end of this frame no longer carves: a room replacing its furniture rebuilds once
        // with the new pieces instead of once with both sets and again without the old.
        var wanted = obstacle.Carving && obstacle.IsActiveAndEnabled && !obstacle.DestroyQueued && !obstacle.GameObject.IsLeaving;
        if (!wanted)
        {
            // Nothing to watch while it does not carve; it is re-anchored when it carves again.
            _hasAnchor = false;
            _moving = false;
            return SetCarved(false);
        }

        var rebuild = false;
        var version = obstacle.Transform.Version;
        if (!_hasAnchor || version != _seenVersion || ShapeChanged)
        {
            _seenVersion = version;
            var box = obstacle.WorldBox();
            if (!_hasAnchor)
            {
                _anchor = box;
                _hasAnchor = true;
                ShapeChanged = false;
            }
            else if (ShapeChanged || box.Displacement(_anchor) > obstacle.CarvingMoveThreshold)
            {
                ShapeChanged = false;
                _anchor = box;
                _lastMoveTime = now;
                if (obstacle.CarveOnlyStationary) _moving = true;
                else rebuild = Carved; // a carving obstacle that does not wait follows its moves
            }
        }

        if (_moving && (!obstacle.CarveOnlyStationary || now - _lastMoveTime >= obstacle.CarvingTimeToStationary))
        {
            _moving = false;
        }
        return SetCarved(!_moving) || rebuild;
    }

    private bool SetCarved(bool value)
    {
        if (Carved == value) return false;
        Carved = value;
        return true;
    }
}
