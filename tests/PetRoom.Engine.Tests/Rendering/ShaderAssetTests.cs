/*
 * Checks that a shader asset is JSON whose "shader" entry names a registered shader, and that
 * loading it returns the same instance as Shader.Find. An unknown name, a missing entry, an array
 * or truncated JSON loads as null instead of throwing. One test writes its asset to a temporary
 * folder, the other reads the assets beside the test binaries.
 */
using System.Text;
using PetRoom.Engine.Tests.Services;

namespace PetRoom.Engine.Tests.Rendering;

public class ShaderAssetTests
{
    [Theory]
    [InlineData("""{"shader": "Custom/OutlineHighlight_URP"}""", Shader.HighlightOutlineName)]
    [InlineData("""{"shader": "Custom/WallOutlineMask_URP"}""", Shader.WallOutlineMaskName)]
    [InlineData("""{"shader": "Nobody/Registered"}""", null)]
    [InlineData("""{"name": "Custom/OutlineHighlight_URP"}""", null)]
    [InlineData("""["Custom/OutlineHighlight_URP"]""", null)]
    [InlineData("""{"shader": """, null)]
    public void A_shader_asset_names_a_registered_shader_or_loads_as_missing(string json, string? expected)
    {
        using var tmp = new TempFolder();
        tmp.Write("assets/Shaders/Outline.json", Encoding.UTF8.GetBytes(json));
        var db = new AssetDatabase(tmp.Combine("assets"));

        // The path is relative to the database root and leaves out the .json extension.
        var shader = db.Load<Shader>("Shaders/Outline");

        if (expected is null) Assert.Null(shader);
        else Assert.Same(Shader.Find(expected), shader);
    }

    [Fact]
    public void The_packaged_outline_shaders_load_by_path()
    {
        var db = new AssetDatabase(Path.Combine(AppContext.BaseDirectory, "assets"));

        Assert.Same(Shader.Find(Shader.HighlightOutlineName), db.Load<Shader>("Shaders/OutlineHighlight_URP"));
        Assert.Same(Shader.Find(Shader.WallOutlineMaskName), db.Load<Shader>("Shaders/WallOutlineMask_URP"));
    }
}
