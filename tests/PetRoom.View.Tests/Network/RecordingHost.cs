using PetRoom.Engine;

namespace PetRoom.View.Tests;

/// <summary>A host that records every call made to it (also the ones it refuses) and can be told to fail.</summary>
internal sealed class RecordingHost : IHostEndpoint
{
    public List<(string Class, string Method, string Arg)> Calls { get; } = [];

    public bool Fail { get; set; }

    public IEnumerable<string> Args => Calls.Select(c => c.Arg);

    public void CallStatic(string className, string methodName, string argument)
    {
        Calls.Add((className, methodName, argument));
        if (Fail) throw new HostCallException("host is down");
    }
}
