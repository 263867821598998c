using System.Numerics;
using Raylib_cs;
using Color = PetRoom.Engine.Color;

namespace PetRoom.Desktop;

/// <summary>One tinted, textured quad through rlgl's batch, in whatever matrix is current; the text and interface drawers share it.</summary>
internal static class TexturedQuad
{
    /// <summary>
    /// Draws the quad with corners a, (a.X, b.Y), b, (b.X, a.Y), textured from <paramref name="uvA"/> at a to
    /// <paramref name="uvB"/> at b.
    /// </summary>
    public static void Draw(uint texture, Color color, Vector2 a, Vector2 b, Vector2 uvA, Vector2 uvB)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R8, color.G8, color.B8, color.A8);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(uvA.X, uvA.Y);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(uvA.X, uvB.Y);
        Rlgl.Vertex2f(a.X, b.Y);
        Rlgl.TexCoord2f(uvB.X, uvB.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uvB.X, uvA.Y);
        Rlgl.Vertex2f(b.X, a.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
