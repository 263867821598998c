/*
 * Wraps one raylib shader so that renderers can set uniforms by a location looked up once, at load
 * time. Load compiles the source and constructs the object, whose constructor asks for the full
 * list of uniform names whether or not this shader declares them. A missing uniform gets location
 * -1, and the Set overloads skip negative locations, so the same drawing code can serve different
 * shaders. The object owns its shader until Dispose.
 */
using System.Numerics;
using PetRoom.Engine;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace PetRoom.Desktop;

/// <summary>A compiled GLSL program and the locations of its own uniforms (raylib finds its standard ones itself).</summary>
internal sealed unsafe class GpuProgram : IDisposable
{
    private GpuProgram(string name, RlShader shader)
    {
        Name = name;
        // Must be assigned before the lookups below, because Location reads this property.
        Shader = shader;
        UvRect = Location("uvRect");
        ViewPosition = Location("viewPos");
        AmbientSky = Location("ambientSky");
        AmbientGround = Location("ambientGround");
        Glossiness = Location("glossiness");
        LightCount = Location("lightCount");
        LightPosition = Location("lightPosition");
        LightDirection = Location("lightDirection");
        LightColor = Location("lightColor");
        OutlineWidth = Location("outlineWidth");
        Intensity = Location("intensity");
        ScreenSpace = Location("screenSpace");
        OutlinePixels = Location("outlinePixels");
        OutlineCenter = Location("outlineCenter");
        ViewportSize = Location("viewportSize");
        TexelSize = Location("texelSize");
        ShadowOn = Location("shadowOn");
        ShadowMatrix = Location("shadowMatrix");
        ShadowBias = Location("shadowBias");
    }

    public string Name { get; }

    public RlShader Shader { get; }

    public int UvRect { get; }

    public int ViewPosition { get; }

    public int AmbientSky { get; }

    public int AmbientGround { get; }

    public int Glossiness { get; }

    public int LightCount { get; }

    public int LightPosition { get; }

    public int LightDirection { get; }

    public int LightColor { get; }

    public int OutlineWidth { get; }

    public int Intensity { get; }

    public int ScreenSpace { get; }

    public int OutlinePixels { get; }

    public int OutlineCenter { get; }

    public int ViewportSize { get; }

    public int TexelSize { get; }

    public int ShadowOn { get; }

    public int ShadowMatrix { get; }

    public int ShadowBias { get; }

    /// <summary>Compiles a program; a program that fails to compile falls back to raylib's default one, with an error logged.</summary>
    public static GpuProgram Load(string name, string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // Raylib hands back its default shader when compilation fails, and that one passes
        // IsShaderValid, so the id is compared as well. The caller still gets a usable object; the
        // default shader has none of these uniforms, so their locations are -1 and setting them
        // does nothing.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            Log.Error($"[Render] Shader {name} did not compile; drawing with the default shader");
        return new GpuProgram(name, shader);
    }

    /// <summary>
    /// The address of a by-value parameter can be taken without pinning, since it lives on the
    /// stack for the whole call.
    /// </summary>
    public void Set(int location, float value)
    {
        if (location >= 0) Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// The argument's type picks the uniform type sent to GL. An int passed for a GLSL float lands
    /// here, and GL rejects the mismatch, so write 1f rather than 1 for float uniforms.
    /// </summary>
    public void Set(int location, int value)
    {
        if (location >= 0) Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Int);
    }

    public void Set(int location, Vector2 value)
    {
        if (location >= 0) Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec2);
    }

    public void Set(int location, Vector3 value)
    {
        if (location >= 0) Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);
    }

    public void Set(int location, Vector4 value)
    {
        if (location >= 0) Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// The matrix is passed on without transposing, so it should already be in raylib's
    /// column-vector form, as RaylibSpace.Model returns it.
    /// </summary>
    public void Set(int location, Matrix4x4 value)
    {
        if (location >= 0) Raylib.SetShaderValueMatrix(Shader, location, value);
    }

    /// <summary>
    /// Sets the first count elements of a vec4 array; count is in vectors, not floats. It must not
    /// exceed values.Length, because raylib reads through the raw pointer with no bounds check.
    /// Zero or less leaves the uniform as it was.
    /// </summary>
    public void Set(int location, Vector4[] values, int count)
    {
        if (location < 0 || count <= 0) return;
        fixed (Vector4* p = values) Raylib.SetShaderValueV(Shader, location, p, ShaderUniformDataType.Vec4, count);
    }

    public void Dispose()
    {
        // The default shader belongs to raylib and is shared with its own drawing, so only a
        // program compiled here is unloaded.
        if (Shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(Shader);
    }

    private int Location(string uniform) => Raylib.GetShaderLocation(Shader, uniform);
}
