/*
 * Checks which lights a world lists as components and objects are switched on and off, and that
 * invalid settings are refused. The test world made for each test is the one that new objects join
 * and that Light.All reads, so no world is passed around.
 */
using System.Numerics;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests.Rendering;

public sealed class LightTests : IDisposable
{
    private readonly World _world = TestWorld.Create();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Only_enabled_lights_on_active_objects_of_this_world_are_listed()
    {
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        // A 90 degree pitch about X must point the light straight down; the comparison allows for
        // rounding.
        sun.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var lamp = new GameObject("lamp").AddComponent<Light>();
        Assert.Equal([sun, lamp], Light.All);
        Assert.True(Vector3.Distance(VectorX.Down, sun.Direction) < 1e-5f);

        lamp.Enabled = false;
        Assert.Equal([sun], Light.All);
        sun.GameObject.SetActive(false);
        Assert.Empty(Light.All);
        lamp.Enabled = true;
        sun.GameObject.SetActive(true);
        // The list follows the order of enabling, not of creation: lamp came back first, so it now
        // precedes sun.
        Assert.Equal([lamp, sun], Light.All);
        EngineObject.DestroyImmediate(lamp.GameObject);
        Assert.Equal([sun], Light.InWorld(_world));

        // Creating a second world makes it the one Light.All reads, so sun, still alive in _world,
        // drops out.
        using var other = TestWorld.Create();
        Assert.Empty(Light.All);
    }

    [Theory]
    [InlineData(nameof(Light.Intensity), -1f)]
    [InlineData(nameof(Light.Range), float.NaN)]
    [InlineData(nameof(Light.SpotAngle), 0f)]
    [InlineData(nameof(Light.SpotAngle), 181f)]
    public void Invalid_settings_are_refused(string property, float value)
    {
        var light = new GameObject("l").AddComponent<Light>();
        var p = typeof(Light).GetProperty(property)!;
        var before = p.GetValue(light);
        // Setting through reflection wraps the setter's exception, so the real refusal is the
        // InnerException.
        var ex = Assert.Throws<System.Reflection.TargetInvocationException>(() => p.SetValue(light, value));
        Assert.IsType<ArgumentOutOfRangeException>(ex.InnerException);
        Assert.Equal(before, p.GetValue(light));
    }
}
