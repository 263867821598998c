/*
 * Checks how walking, stopped and idle agents make room for one another on an open floor. Each
 * test bakes the floor, places the agents, sets destinations and then steps the world until the
 * walkers arrive. A callback passed to StepUntil records the closest approach and the sideways
 * drift along the way, because the end positions alone would not show an overlap or a swerve.
 * Walkers travel along z = 0, so the size of Z is the distance from their line.
 */
using System.Numerics;
using static PetRoom.Engine.Tests.AgentScene;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests;

public class AgentAvoidanceTests
{
    private const ObstacleAvoidanceType On = ObstacleAvoidanceType.HighQualityObstacleAvoidance;
    private const ObstacleAvoidanceType Off = ObstacleAvoidanceType.NoObstacleAvoidance;

    /// <summary>
    /// Columns: name of the case, then priority and avoidance for A, then for B. A larger priority
    /// number means less important.
    /// </summary>
    public static TheoryData<string, int, ObstacleAvoidanceType, int, ObstacleAvoidanceType> HeadOn => new()
    {
        { "equal priorities share the way", 50, On, 50, On },
        { "the larger number yields", 40, On, 60, On },
        { "the larger number yields, whichever was first", 60, On, 40, On },
        { "an agent without avoidance keeps its line", 50, Off, 50, On },
        { "neither avoids", 50, Off, 50, Off },
    };

    [Theory]
    [MemberData(nameof(HeadOn))]
    public void Two_agents_walking_head_on_pass_each_other_and_the_less_important_one_gives_way(
        string setup, int priorityA, ObstacleAvoidanceType avoidanceA, int priorityB, ObstacleAvoidanceType avoidanceB)
    {
        using var world = TestWorld.Create();
        NavScene.Floor(10, 4);
        NavScene.Bake();
        var a = Agent(-3, 0, speed: 1.5f, name: "A");
        var b = Agent(3, 0, speed: 1.5f, name: "B");
        (a.AvoidancePriority, a.ObstacleAvoidanceType) = (priorityA, avoidanceA);
        (b.AvoidancePriority, b.ObstacleAvoidanceType) = (priorityB, avoidanceB);
        a.SetDestination(new Vector3(3, 0, 0));
        b.SetDestination(new Vector3(-3, 0, 0));
        var closest = float.MaxValue;
        float swerveA = 0f, swerveB = 0f, sidesAtClosest = 0f;

        var arrived = StepUntil(world, () => Arrived(a) && Arrived(b), each: () =>
        {
            var d = Flat(a.NextPosition, b.NextPosition);
            // The product of the two Z values is negative when the agents are on opposite sides of
            // the line, and it is kept only for the closest frame.
            if (d < closest) (closest, sidesAtClosest) = (d, a.NextPosition.Z * b.NextPosition.Z);
            swerveA = MathF.Max(swerveA, MathF.Abs(a.NextPosition.Z));
            swerveB = MathF.Max(swerveB, MathF.Abs(b.NextPosition.Z));
        });

        Assert.True(arrived, setup);
        Assert.True(Flat(a.NextPosition, new Vector3(3, 0, 0)) < 1e-3f);
        Assert.True(Flat(b.NextPosition, new Vector3(-3, 0, 0)) < 1e-3f);
        if (avoidanceA == Off && avoidanceB == Off)
        {
            Assert.True(closest < 0.05f, $"they walk through each other: {closest}");
            return;
        }
        Assert.True(closest > 0.61f, $"the discs (0.6 m together) keep clear of each other: {closest}");
        // A gives way if its number is larger, if B does not avoid, or if both are equal and A
        // itself avoids. With 40 against 60 only B yields; with equal numbers and A's avoidance
        // off, again only B; with equal numbers and both on, both do. The case where neither
        // avoids has returned above.
        var yieldsA = priorityA > priorityB || avoidanceB == Off || (priorityA == priorityB && avoidanceA == On);
        var yieldsB = priorityB > priorityA || avoidanceA == Off || (priorityA == priorityB && avoidanceB == On);
        // An agent that yields must leave the line by more than 12 cm; the other may stray by less
        // than a millimetre.
        Assert.True(yieldsA ? swerveA > 0.12f : swerveA < 1e-3f, $"A swerved {swerveA}");
        Assert.True(yieldsB ? swerveB > 0.12f : swerveB < 1e-3f, $"B swerved {swerveB}");
        // Sharing, each steps to its own right: they pass on opposite sides of the line.
        if (yieldsA && yieldsB) Assert.True(sidesAtClosest < 0f);
    }

    [Fact]
    public void A_walker_goes_round_a_stopped_agent_which_holds_its_place_whatever_its_priority()
    {
        using var world = TestWorld.Create();
        NavScene.Floor(10, 4);
        NavScene.Bake();
        var walker = Agent(-3, 0, speed: 1.5f, name: "Walker");
        walker.AvoidancePriority = 10;
        // Stands 5 cm off the walker's line, so the walker cannot pass without going round.
        var standing = Agent(0, 0.05f, name: "Standing");
        // By priority alone this agent would have to yield to the walker's 10; being stopped
        // overrides that.
        standing.AvoidancePriority = 90;
        standing.IsStopped = true;
        walker.SetDestination(new Vector3(3, 0, 0));
        var closest = float.MaxValue;

        var arrived = StepUntil(world, () => Arrived(walker),
            each: () => closest = MathF.Min(closest, Flat(walker.NextPosition, standing.NextPosition)));

        Assert.True(arrived);
        // Touching is allowed here: 0.6 m is both radii together, less a millimetre for rounding.
        Assert.True(closest >= 0.6f - 1e-3f, $"no overlap: {closest}");
        Assert.Equal(new Vector3(0, 0, 0.05f), standing.NextPosition);
    }

    [Fact]
    public void An_idle_agent_of_lower_importance_is_pushed_aside_by_a_walker()
    {
        using var world = TestWorld.Create();
        NavScene.Floor(10, 4);
        NavScene.Bake();
        var walker = Agent(-3, 0, speed: 1.5f, name: "Walker");
        walker.AvoidancePriority = 40;
        // Has no destination but is not stopped, which is what lets it be pushed.
        var idle = Agent(0, 0, name: "Idle");
        idle.AvoidancePriority = 60;
        walker.SetDestination(new Vector3(3, 0, 0));
        var closest = float.MaxValue;
        var swerve = 0f;

        var arrived = StepUntil(world, () => Arrived(walker), each: () =>
        {
            closest = MathF.Min(closest, Flat(walker.NextPosition, idle.NextPosition));
            swerve = MathF.Max(swerve, MathF.Abs(walker.NextPosition.Z));
        });

        Assert.True(arrived);
        Assert.True(closest > 0.61f, $"{closest}");
        Assert.True(swerve < 1e-3f, "the walker keeps its line");
        // Measured once the walker has arrived: the idle agent is still more than half a metre off
        // the line.
        Assert.True(MathF.Abs(idle.NextPosition.Z) > 0.5f);
        Assert.True(NavScene.OnMesh(idle.NextPosition));
    }
}
