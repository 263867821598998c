/*
 * Starts the app headless as its own process, sends it one furniture catalogue request on standard
 * input and picks the reply out of the lines on standard output. The reply is then compared with
 * the catalogue this test process loads from the assets folder, so the expected hash and category
 * count are not written down here.
 */
using System.Text.Json;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Desktop.Tests.Host;

/// <summary>The real executable answers the host's furniture picker from the catalogue it ships.</summary>
public sealed class CatalogRequestProcessTests
{
    [Fact]
    public void Over_stdio_a_catalogue_request_is_answered_with_the_packaged_catalogue()
    {
        var (code, stdout, stderr) = AppProcess.RunWithInput(["--headless", "--host", "stdio"],
            ["""{"event":"room.furniture.catalog.request","data":{"roomUserId":"u9","knownCatalogHash":""}}"""]);
        Assert.Equal(0, code);

        var answers = new List<JsonElement>();
        foreach (var line in stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // Each output line holds JSON twice: the frame's arg is a string that contains the
            // event envelope. The matching data is cloned because both documents are disposed with
            // each pass.
            using var frame = JsonDocument.Parse(line);
            using var envelope = JsonDocument.Parse(frame.RootElement.GetProperty("arg").GetString()!);
            if (envelope.RootElement.GetProperty("event").GetString() == "room.furniture.catalog.result")
                answers.Add(envelope.RootElement.GetProperty("data").Clone());
        }
        var answer = Assert.Single(answers);
        Assert.Equal("u9", answer.GetProperty("userId").GetString());
        var packaged = FurnitureCatalogRuntime.LoadCatalog(new AssetDatabase(AppProcess.AssetsFolder));
        Assert.Equal(packaged.catalogHash, answer.GetProperty("catalogHash").GetString());
        Assert.Equal(packaged.categories!.Count, answer.GetProperty("categories").GetArrayLength());
        Assert.DoesNotContain("[家具Catalog]", stderr, StringComparison.Ordinal);
    }
}
