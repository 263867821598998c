using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>
/// The built-in host for running the view on its own: it takes every outbound call and logs it.
/// Answers to the view's events (a demo room for "unity.ready") come with the room building.
/// </summary>
internal sealed class DemoHost : IHostEndpoint
{
    private const int LoggedChars = 300;
    private readonly FrameRecorder? _recorder;

    public DemoHost(FrameRecorder? recorder)
    {
        _recorder = recorder;
    }

    public void CallStatic(string className, string methodName, string argument)
    {
        _recorder?.Outbound(HostFrames.Outbound(className, methodName, argument));
        var shown = argument.Length > LoggedChars ? argument[..LoggedChars] + $"… ({argument.Length} chars)" : argument;
        Log.Info($"[DemoHost] {methodName}: {shown}");
    }
}
