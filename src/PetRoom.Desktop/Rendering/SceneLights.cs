using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>
/// The lights of a frame packed for the lit shader: at most <see cref="ShaderSources.MaxLights"/>, the first
/// directional light first (the main light), then the others in the order they were enabled.
/// </summary>
internal sealed class SceneLights
{
    /// <summary>Light from the sky side when nothing else lights a surface (linear colour).</summary>
    public static readonly Vector3 AmbientSky = new(0.34f, 0.32f, 0.33f);

    /// <summary>Warm light bounced up from the floor (linear colour).</summary>
    public static readonly Vector3 AmbientGround = new(0.2f, 0.15f, 0.12f);

    private readonly Vector4[] _positions = new Vector4[ShaderSources.MaxLights];
    private readonly Vector4[] _directions = new Vector4[ShaderSources.MaxLights];
    private readonly Vector4[] _colors = new Vector4[ShaderSources.MaxLights];

    public int Count { get; private set; }

    public void Gather(IReadOnlyList<Light> lights)
    {
        Count = 0;
        var main = -1;
        for (var i = 0; i < lights.Count; i++)
        {
            if (lights[i].Type != LightType.Directional || !lights[i].IsActiveAndEnabled) continue;
            main = i;
            Add(lights[i]);
            break;
        }
        for (var i = 0; i < lights.Count && Count < ShaderSources.MaxLights; i++)
            if (i != main && lights[i].IsActiveAndEnabled) Add(lights[i]);
    }

    public void Apply(GpuProgram program)
    {
        program.Set(program.AmbientSky, AmbientSky);
        program.Set(program.AmbientGround, AmbientGround);
        program.Set(program.LightCount, Count);
        program.Set(program.LightPosition, _positions, Count);
        program.Set(program.LightDirection, _directions, Count);
        program.Set(program.LightColor, _colors, Count);
    }

    private void Add(Light light)
    {
        var kind = light.Type switch
        {
            LightType.Directional => 0f,
            LightType.Spot => 2f,
            _ => 1f,
        };
        var t = light.Transform;
        var halfAngle = light.SpotAngle * 0.5f * MathX.Deg2Rad;
        _positions[Count] = new Vector4(RaylibSpace.Point(t.Position), kind);
        _directions[Count] = new Vector4(RaylibSpace.Point(light.Direction), MathF.Cos(halfAngle));
        var c = light.Color;
        _colors[Count] = new Vector4(ToLinear(c.r) * light.Intensity, ToLinear(c.g) * light.Intensity, ToLinear(c.b) * light.Intensity, light.Range);
        Count++;
    }

    // Same gamma 2 as the shader.
    private static float ToLinear(float srgb) => srgb * srgb;
}
