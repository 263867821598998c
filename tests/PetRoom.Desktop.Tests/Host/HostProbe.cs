using System.Net.Sockets;
using System.Text;
using PetRoom.Engine;

namespace PetRoom.Desktop.Tests.Host;

/// <summary>
/// A world with one object the host can call: "Probe".Ping(arg) answers the host with Host.Pong(arg), so one
/// frame shows both directions of a link still work.
/// </summary>
internal sealed class HostProbe : IDisposable
{
    public const string Ping = """{"object":"Probe","method":"Ping","arg":"still here"}""";
    public const string Pong = """{"class":"Host","method":"Pong","arg":"still here"}""";

    /// <summary>How long a test waits for another thread before it calls the run hung.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public HostProbe()
    {
        World = new World(new ManualClock());
        new GameObject("Probe", World).AddComponent<Responder>();
    }

    public World World { get; }

    /// <summary>Delivers the host calls that have arrived once the first of them is in.</summary>
    public void DeliverWhenPosted()
    {
        Assert.True(SpinWait.SpinUntil(() => World.PendingHostCalls > 0, Patience), "no host call arrived");
        World.Step(0.1);
    }

    public void Dispose() => World.Dispose();

    public static byte[] Lines(params string[] lines) => Encoding.UTF8.GetBytes(string.Join("\n", lines) + "\n");

    public static void Write(TcpClient client, params string[] lines) => client.GetStream().Write(Lines(lines));

    /// <summary>One line from the socket, or "" when it is closed first.</summary>
    public static string ReadLine(TcpClient client)
    {
        client.ReceiveTimeout = (int)Patience.TotalMilliseconds;
        var stream = client.GetStream();
        var bytes = new List<byte>();
        var one = new byte[1];
        while (true)
        {
            int n;
            try
            {
                n = stream.Read(one, 0, 1);
            }
            catch (IOException)
            {
                n = 0;
            }
            if (n == 0 || one[0] == (byte)'\n') break;
            bytes.Add(one[0]);
        }
        return Encoding.UTF8.GetString([.. bytes]);
    }

    public sealed class Responder : Behaviour
    {
        public void Ping(string arg) => World.Host.CallStatic("Host", "Pong", arg);
    }
}
