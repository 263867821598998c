using System.Numerics;

namespace PetRoom.Engine.Tests;

/// <summary>Agents on test floors, and stepping a world while watching them.</summary>
internal static class AgentScene
{
    public const double Frame = 1d / 60d;

    public static NavMeshAgent Agent(float x, float z, float y = 0f, float speed = 2f, float radius = 0.3f, string name = "Agent")
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, y, z);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        agent.Radius = radius;
        agent.Acceleration = 8f;
        return agent;
    }

    /// <summary>The pets' arrival test: a computed path, within the stopping distance, slower than 5 cm/s.</summary>
    public static bool Arrived(NavMeshAgent a)
        => !a.PathPending && a.HasPath && a.RemainingDistance <= a.StoppingDistance && a.Velocity.Length() < 0.05f;

    /// <summary>Steps frames until <paramref name="done"/> holds (false after <paramref name="maxSeconds"/>), calling <paramref name="each"/> after every frame.</summary>
    public static bool StepUntil(World world, Func<bool> done, double maxSeconds = 20, Action? each = null)
    {
        for (var t = 0d; t < maxSeconds; t += Frame)
        {
            world.Step(Frame);
            each?.Invoke();
            if (done()) return true;
        }
        return false;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Flat length of the corners, as the agent measures what is left.</summary>
    public static float CornerLength(NavMeshPath path)
    {
        var c = path.Corners;
        var sum = 0f;
        for (var i = 1; i < c.Length; i++) sum += Flat(c[i - 1], c[i]);
        return sum;
    }
}
