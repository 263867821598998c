using System.Collections;
using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Room;

/// <summary>
/// The packaged room scene with its room manager started (navigation surface baked, "unity.ready" sent to a
/// recording host), and furniture templates read from a temporary asset folder the test writes into.
/// </summary>
internal sealed class GenerationRoom : IDisposable
{
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "petroom-gen-" + Guid.NewGuid().ToString("N"));

    public GenerationRoom(Action<World>? beforeStart = null)
    {
        Room.World.Host.Endpoint = Host;
        beforeStart?.Invoke(Room.World);
        Room.Step();
        Directory.CreateDirectory(_assets);
        Room.World.Assets = new AssetDatabase(_assets);
    }

    public RoomWorld Room { get; } = new();

    public RecordingHost Host { get; } = new();

    public RoomManager Manager => RoomManager.Instance ?? throw new InvalidOperationException("no room manager");

    /// <summary>A floor record of a placeholder primitive.</summary>
    public static FurnitureNetData Record(string id, string typeName, Vector3 position, string primitiveType = "Cube", Vector3? scale = null, float rotationY = 0f)
    {
        var s = scale ?? Vector3.One;
        return new FurnitureNetData
        {
            id = id,
            typeName = typeName,
            primitiveType = primitiveType,
            posX = position.X,
            posY = position.Y,
            posZ = position.Z,
            scaleX = s.X,
            scaleY = s.Y,
            scaleZ = s.Z,
            rotationY = rotationY,
        };
    }

    /// <summary>Writes a one-object template at <paramref name="path"/> (without extension) under the asset folder.</summary>
    public void WriteTemplate(string path, string json)
    {
        var file = Path.Combine(_assets, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    /// <summary>Runs a full rebuild on the room manager to its end; returns how often the completion ran.</summary>
    public int Rebuild(bool preserveLocalPlayer, params FurnitureNetData?[] records)
    {
        var completed = 0;
        Run(Manager.GenerateFurnitureCoroutine(records, () => completed++, preserveLocalPlayer), () => completed > 0);
        return completed;
    }

    public int Rebuild(params FurnitureNetData?[] records) => Rebuild(false, records);

    public void Run(IEnumerator task, Func<bool> done)
    {
        Manager.StartCoroutine(task);
        Room.StepUntil(done, maxSeconds: 5);
        // Destruction of replaced objects takes effect at the end of the frame.
        Room.Step();
    }

    /// <summary>Lets the frame-spread tasks started so far (navigation updates, audits) run out.</summary>
    public void Settle() => Room.Step(60);

    public void Dispose()
    {
        Room.Dispose();
        try
        {
            Directory.Delete(_assets, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
