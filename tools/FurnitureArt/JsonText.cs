/*
 * Turns JSON trees into text in two forms: Pretty for files, through the recursive Write, and
 * Compact for hashing. Both use the same string options, so characters are escaped alike. The
 * vector and colour helpers build nodes whose floats have passed through Number.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PetRoom.Tools.FurnitureArt;

/// <summary>
/// Writes JSON trees the way the asset files are laid out: two-space indents, arrays of plain values on one
/// line ([x, y, z]), Chinese text unescaped. Numbers are rounded to 4 decimals so float noise stays out.
/// </summary>
internal static class JsonText
{
    /// <summary>
    /// Changing the encoder changes the bytes Compact returns, and with them any hash taken over
    /// them.
    /// </summary>
    private static readonly JsonSerializerOptions StringOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static JsonArray Vector(System.Numerics.Vector3 v) => [Number(v.X), Number(v.Y), Number(v.Z)];

    public static JsonObject VectorObject(System.Numerics.Vector3 v) => new() { ["x"] = Number(v.X), ["y"] = Number(v.Y), ["z"] = Number(v.Z) };

    /// <summary>
    /// The fourth element is a constant 1; Rgb supplies only the other three.
    /// </summary>
    public static JsonArray Colour(Rgb c) => [Number(c.R), Number(c.G), Number(c.B), 1];

    /// <summary>Rounded, with -0 written as 0.</summary>
    public static double Number(float v) => Math.Round((double)v, 4) + 0.0;

    public static string Pretty(JsonNode node)
    {
        var sb = new StringBuilder();
        Write(sb, node, 0);
        return sb.Append('\n').ToString();
    }

    /// <summary>The compact text, as hashing wants it.</summary>
    public static string Compact(JsonNode node) => node.ToJsonString(StringOptions);

    /// <summary>
    /// Writes a node from the current position without indenting its first line, so a value follows
    /// its key directly; depth serves the lines after that. For example, {"a":[1,2]} gives "{",
    /// then the indented "a": [1, 2], then "}".
    /// </summary>
    private static void Write(StringBuilder sb, JsonNode? node, int depth)
    {
        switch (node)
        {
            case JsonObject obj:
                if (obj.Count == 0)
                {
                    sb.Append("{}");
                    return;
                }
                sb.Append("{\n");
                var i = 0;
                foreach (var (key, value) in obj)
                {
                    Indent(sb, depth + 1).Append(JsonSerializer.Serialize(key, StringOptions)).Append(": ");
                    Write(sb, value, depth + 1);
                    sb.Append(++i < obj.Count ? ",\n" : "\n");
                }
                Indent(sb, depth).Append('}');
                return;
            // Must come before the general array case. An empty array passes All and becomes []. A
            // null element is not a JsonValue, so an array holding one is written one element per
            // line.
            case JsonArray arr when arr.All(e => e is JsonValue):
                sb.Append('[').AppendJoin(", ", arr.Select(e => Scalar(e!))).Append(']');
                return;
            case JsonArray arr:
                sb.Append("[\n");
                for (var k = 0; k < arr.Count; k++)
                {
                    Indent(sb, depth + 1);
                    Write(sb, arr[k], depth + 1);
                    sb.Append(k + 1 < arr.Count ? ",\n" : "\n");
                }
                Indent(sb, depth).Append(']');
                return;
            // A JSON null inside a tree is a null reference here, not a node.
            case null:
                sb.Append("null");
                return;
            default:
                sb.Append(Scalar(node));
                return;
        }
    }

    private static string Scalar(JsonNode value) => value.ToJsonString(StringOptions);

    private static StringBuilder Indent(StringBuilder sb, int depth) => sb.Append(' ', depth * 2);
}
