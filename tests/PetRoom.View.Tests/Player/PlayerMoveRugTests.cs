/*
 * Checks how a pet's NavMeshAgent height offset reacts to rugs lying on the room floor. A fresh
 * PlayerMoveScene per test supplies a still pet, and the rug is either a bare box collider or a
 * piece made by the room's own furniture builder. The tests then step frames or warp the pet and
 * read BaseOffset: stepping shows a gradual rise, while a warp must set the offset with no frame
 * in between.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// Standing on rugs: the agent's height offset follows a thin rug's top at its smoothing speed; tall pieces are
// not stood on.
public sealed class PlayerMoveRugTests : IDisposable
{
    private const float FrameSeconds = (float)Testing.RoomWorld.FrameSeconds;

    private readonly PlayerMoveScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private GameObject AddRug(string name, float thickness, Vector3 at)
    {
        var rug = new GameObject(name, _scene.Room.World);
        rug.Transform.Position = at.WithY(0f);
        var box = rug.AddComponent<BoxCollider>();
        // The box rests on the floor: with its centre at half the thickness, a 0.2 m rug spans y 0
        // to 0.2, so the thickness is also the height of its top.
        box.Center = new Vector3(0f, thickness / 2f, 0f);
        box.Size = new Vector3(1.2f, thickness, 1.2f);
        return rug;
    }

    [Theory]
    [InlineData(0.02f, 0.02f)]
    [InlineData(0.2f, 0.2f)]
    [InlineData(0.3f, 0f)]
    public void A_rug_under_the_pet_lifts_it_to_the_rug_top_at_2_metres_a_second(float thickness, float lift)
    {
        var agent = _scene.Agent;
        var baseOffset = agent.BaseOffset;
        AddRug("Carpet_Under", thickness, _scene.Position);

        var rising = 0;
        for (var i = 0; i < 30; i++)
        {
            var before = agent.BaseOffset;
            _scene.Room.Step();
            var delta = agent.BaseOffset - before;
            Assert.InRange(delta, 0f, (2f * FrameSeconds) + 1e-5f);
            if (delta > 0f) rising++;
            // Only a frame that ends below the top must use the full step; the last one covers
            // whatever remains.
            if (delta > 0f && agent.BaseOffset < baseOffset + lift - 1e-4f) Assert.Equal(2f * FrameSeconds, delta, 4);
        }
        Assert.Equal(baseOffset + lift, agent.BaseOffset, 4);
        // With 1/60 s frames, 0.2 / (2/60) gives 6 rising frames; subtracting 1e-3 stops a
        // quotient rounded just above 6 from demanding a seventh.
        Assert.Equal((int)MathF.Ceiling(lift / (2f * FrameSeconds) - 1e-3f), rising);
        Assert.Equal(agent.BaseOffset + agent.NextPosition.Y, _scene.Position.Y, 3);
    }

    [Fact]
    public void A_rug_the_room_builds_under_the_pet_lifts_it_onto_its_top()
    {
        var room = _scene.Room.World.GetSingleton<RoomManager>()!;
        var at = _scene.Position;
        var rug = room.CreateFurnitureFromNetData(new FurnitureNetData
        {
            id = "rug-test", typeName = "Rug", categoryCode = "rug", prefabPath = "Prefabs/Furniture/Decor/rug",
            posX = at.X, posY = 0f, posZ = at.Z, scaleX = 1f, scaleY = 1f, scaleZ = 1f, isInScene = true,
        });
        Assert.NotNull(rug);
        var top = rug.gameObject!.GetComponentsInChildren<Collider>().Max(c => c.Bounds.Max.Y);
        Assert.InRange(top, 0.005f, 0.1f);

        _scene.Room.StepUntil(() => MathF.Abs(_scene.Agent.BaseOffset - top) < 1e-4f, maxSeconds: 0.5);
        Assert.Equal(top, _scene.Position.Y, 3);
    }

    [Fact]
    public void A_warp_onto_a_rug_stands_the_pet_on_it_at_once_and_leaving_it_lowers_the_pet_again()
    {
        var spot = _scene.Position + new Vector3(0.8f, 0f, 0f);
        AddRug("ditan", 0.1f, spot);
        _scene.Room.Step();

        _scene.Place(spot, 0f);
        Assert.Equal(0.1f, _scene.Agent.BaseOffset, 4);

        // The rug reaches 0.6 m from its centre, so a spot 1.6 m away is clear of it.
        _scene.Place(spot + new Vector3(-1.6f, 0f, 0f), 0f);
        Assert.Equal(0f, _scene.Agent.BaseOffset, 4);
    }
}
