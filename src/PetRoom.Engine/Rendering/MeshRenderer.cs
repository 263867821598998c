namespace PetRoom.Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The filter's mesh bounds; an empty box at the origin when there is no mesh.</summary>
    public override Bounds LocalBounds => GetComponent<MeshFilter>()?.SharedMesh?.Bounds ?? default;
}
