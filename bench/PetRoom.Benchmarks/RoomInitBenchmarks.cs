using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;

namespace PetRoom.Benchmarks;

/// <summary>
/// "room.init" of host furniture items with the packaged templates on the room-building grid (10 by 10 spots,
/// stacked again every 100 pieces, so the overlap search pushes later pieces aside), at several list lengths up to
/// the 1,000-piece cap: how the build grows with its pieces.
/// </summary>
[MemoryDiagnoser]
public class RoomInitBenchmarks : RoomInitBenchmark
{
    private static readonly string[] Templates =
    [
        "Living/Sofa", "Living/Chair", "Living/RoundTable", "Living/TVStand", "Bedroom/Bed", "Bedroom/BedsideCabinet",
        "Bedroom/Bookshelf", "Decor/BigLeafPlant", "Decor/FloorLamp",
    ];

    [Params(200, 250, 500, 1000)]
    public int Pieces { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Open();
        var items = new StringBuilder();
        for (var i = 0; i < Pieces; i++)
        {
            var template = Templates[i % Templates.Length];
            if (i > 0) items.Append(',');
            var type = template[(template.IndexOf('/', StringComparison.Ordinal) + 1)..];
            var x = (-2.5f + (i % 10 * 0.55f)).ToString(CultureInfo.InvariantCulture);
            var z = (-2.5f + (i / 10 % 10 * 0.55f)).ToString(CultureInfo.InvariantCulture);
            items.Append("{\"furnitureId\":\"piece_").Append(i).Append("\",\"typeName\":\"").Append(type)
                .Append("\",\"prefabPath\":\"Prefabs/Furniture/").Append(template)
                .Append("\",\"position\":{\"x\":").Append(x).Append(",\"y\":0,\"z\":").Append(z).Append("}}");
        }
        Envelope = "{\"event\":\"room.init\",\"data\":{\"roomUserId\":\"u1\",\"currentUserId\":\"u1\",\"mode\":\"owner\",\"furnitureList\":["
            + items + "],\"actors\":[{\"actorUserId\":\"u1\",\"petId\":\"default_b\",\"petName\":\"bench\"}]}}";
    }

    [Benchmark(Description = "room.init with N pieces, to room.init.success")]
    public int RoomInitPieces() => RoomInit();
}
