namespace PetRoom.Engine;

/// <summary>
/// The enabled agents of one world, stepped together in the navigation step: every agent plans first,
/// then each adjusts for the others' plans, moves, and overlapping agents are pushed apart. Agents keep
/// the order in which they were enabled, so a run is repeatable.
/// </summary>
internal sealed class AgentCrowd
{
    private readonly List<NavMeshAgent> _agents = [];

    public int Count => _agents.Count;

    public void Add(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    public void Remove(NavMeshAgent agent) => _agents.Remove(agent);

    public void Step(float dt)
    {
        var n = _agents.Count;
        if (n == 0) return;
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        for (var i = 0; i < n; i++) _agents[i].BeginStep(dt);
        for (var i = 0; i < n; i++)
            for (var j = 0; j < n; j++)
                if (i != j) NavMeshAgent.Steer(_agents[i], _agents[j]);
        for (var i = 0; i < n; i++) _agents[i].Move(dt);
        for (var i = 0; i < n; i++)
            for (var j = i + 1; j < n; j++)
                NavMeshAgent.Separate(_agents[i], _agents[j]);
        for (var i = 0; i < n; i++) _agents[i].EndStep(dt);
    }
}
