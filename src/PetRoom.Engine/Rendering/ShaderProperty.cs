using System.Numerics;

namespace PetRoom.Engine;

/// <summary>A property a shader declares, with the value a material reads before anything is set.</summary>
public readonly record struct ShaderProperty(string Name, ShaderPropertyType Type, Vector4 Default)
{
    public static ShaderProperty Color(string name, Color value) => new(name, ShaderPropertyType.Color, new Vector4(value.r, value.g, value.b, value.a));

    public static ShaderProperty Vector(string name, Vector4 value) => new(name, ShaderPropertyType.Vector, value);

    public static ShaderProperty Float(string name, float value) => new(name, ShaderPropertyType.Float, new Vector4(value, 0f, 0f, 0f));

    public static ShaderProperty Int(string name, int value) => new(name, ShaderPropertyType.Int, new Vector4(value, 0f, 0f, 0f));

    /// <summary>A texture slot; unset it samples as plain white.</summary>
    public static ShaderProperty Texture(string name) => new(name, ShaderPropertyType.Texture, Vector4.One);
}
