using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace PetRoom.Desktop;

/// <summary>The unit square (0..1 in x and y, z = 0) every sprite is drawn with, scaled into place by its model matrix.</summary>
internal static unsafe class SpriteQuad
{
    public static RlMesh Upload()
    {
        var m = new RlMesh { VertexCount = 4, TriangleCount = 2 };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        ReadOnlySpan<float> corners = [0f, 0f, 1f, 0f, 1f, 1f, 0f, 1f];
        for (var i = 0; i < 4; i++)
        {
            m.Vertices[i * 3] = corners[i * 2];
            m.Vertices[(i * 3) + 1] = corners[(i * 2) + 1];
            m.Vertices[(i * 3) + 2] = 0f;
            // Sprites face the engine's -z, which is +z once mirrored.
            m.Normals[i * 3] = 0f;
            m.Normals[(i * 3) + 1] = 0f;
            m.Normals[(i * 3) + 2] = 1f;
            m.TexCoords[i * 2] = corners[i * 2];
            m.TexCoords[(i * 2) + 1] = corners[(i * 2) + 1];
            for (var c = 0; c < 4; c++) m.Colors[(i * 4) + c] = 255;
        }
        ReadOnlySpan<ushort> indices = [0, 1, 2, 0, 2, 3];
        for (var i = 0; i < 6; i++) m.Indices[i] = indices[i];
        Raylib.UploadMesh(&m, false);
        return m;
    }
}
