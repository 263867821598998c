/*
 * Turns a Piece into the JSON tree for its template file. ToJson writes the root and its collider,
 * then calls Child for each primitive in the piece's order. Position, rotation and scale are
 * copied as they stand, because children sit directly under the root.
 */
using System.Text.Json.Nodes;

namespace PetRoom.Tools.FurnitureArt;

/// <summary>
/// A piece as an object-tree template: the root (named for the file) carries the footprint box collider,
/// each primitive is a child with a built-in mesh and one material.
/// </summary>
internal static class TemplateWriter
{
    private const string LitShader = "PetRoom/Lit";
    private const string UnlitShader = "PetRoom/Unlit";

    public static JsonObject ToJson(Piece piece)
    {
        var collider = new JsonObject
        {
            ["type"] = "BoxCollider",
            ["fields"] = new JsonObject { ["Center"] = JsonText.Vector(piece.ColliderCenter), ["Size"] = JsonText.Vector(piece.ColliderSize) },
        };
        var children = new JsonArray();
        foreach (var primitive in piece.Primitives) children.Add(Child(primitive));
        return new JsonObject
        {
            ["name"] = piece.FileName,
            ["components"] = new JsonArray(collider),
            ["children"] = children,
        };
    }

    private static JsonObject Child(Primitive primitive)
    {
        var o = new JsonObject { ["name"] = primitive.Name, ["position"] = JsonText.Vector(primitive.Position) };
        // A zero rotation is left out, so a child without this key is unturned.
        if (primitive.Rotation != default) o["rotation"] = JsonText.Vector(primitive.Rotation);
        o["scale"] = JsonText.Vector(primitive.Scale);
        // Built anew for each primitive, even for equal colours: a JsonNode can have only one
        // parent.
        var material = new JsonObject { ["shader"] = primitive.Unlit ? UnlitShader : LitShader, ["color"] = JsonText.Colour(primitive.Colour) };
        // The mesh name is the Shape member's own name, so renaming a member changes the files
        // written.
        o["components"] = new JsonArray(
            new JsonObject { ["type"] = "MeshFilter", ["fields"] = new JsonObject { ["SharedMesh"] = primitive.Shape.ToString() } },
            new JsonObject { ["type"] = "MeshRenderer", ["fields"] = new JsonObject { ["SharedMaterials"] = new JsonArray(material) } });
        return o;
    }
}
