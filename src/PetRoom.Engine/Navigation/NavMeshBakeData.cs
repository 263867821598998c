using Clipper2Lib;

namespace PetRoom.Engine;

/// <summary>What one surface bake produced: walkable polygons per face height, already shrunk by the agent radius.</summary>
internal sealed class NavMeshBakeData
{
    public NavMeshBakeData(List<WalkableLayer> layers, float agentRadius, float agentHeight)
    {
        Layers = layers;
        AgentRadius = agentRadius;
        AgentHeight = agentHeight;
    }

    public List<WalkableLayer> Layers { get; }

    /// <summary>Obstacles carve their footprint widened by this.</summary>
    public float AgentRadius { get; }

    /// <summary>Obstacles reaching into this head room above a layer carve it.</summary>
    public float AgentHeight { get; }

    /// <summary>Walkable area in square metres.</summary>
    public double Area
    {
        get
        {
            var sum = 0d;
            foreach (var l in Layers) sum += Clipper.Area(l.Polygons);
            return sum / (ClipperScale.Factor * ClipperScale.Factor);
        }
    }
}

/// <summary>Walkable polygons (outer boundaries counter-clockwise, holes clockwise) at one height.</summary>
internal sealed record WalkableLayer(float Height, Paths64 Polygons);
