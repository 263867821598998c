using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using PetRoom.Desktop.Tests.Host;
using PetRoom.Engine;

namespace PetRoom.Desktop.Tests;

// A real left click in the real window (put into the app's own virtual screen through the X test extension)
// sends the pet walking to the floor point under the pointer.
public sealed partial class TapToMoveWindowTests
{
    private const string Overlay = "[JNI] loading 遮罩已渐隐并隐藏";
    private const string TapLine = "[PlayerMove] Tap move to ";
    private const string ArrivedLine = "[PlayerMove] Arrived at ";

    [Fact]
    public void A_left_click_on_the_floor_walks_the_pet_to_the_clicked_spot()
    {
        var xdotool = RequireXdotool();
        var (target, pixel) = FloorSpotBesideThePet();

        using var app = AppProcess.Start(["--log-level", "debug"], underXvfb: true);
        Assert.True(app.WaitForError(Overlay, 120), $"the room never opened; stderr:\n{app.StandardError}");

        // Window pixels, y down, as the X server counts them. The window reads the button once a frame, so the
        // button stays down until the press has been seen, as a person's click does.
        Xdotool(xdotool, app.Display!, "search", "--sync", "--name", "^PetRoom$", "mousemove", "--window", "%1",
            $"{(int)MathF.Round(pixel.X)}", $"{(int)MathF.Round(WindowHeight - pixel.Y)}", "mousedown", "1");
        var taken = app.WaitForError(TapLine, 30);
        Xdotool(xdotool, app.Display!, "mouseup", "1");
        Assert.True(taken, $"the click was not taken as a tap; stderr:\n{app.StandardError}");
        var afterTap = app.StandardError[app.StandardError.IndexOf(TapLine, StringComparison.Ordinal)..];
        AssertNear(target, ParseVector(afterTap, TapLine), 0.1f);

        Assert.True(app.WaitForError(ArrivedLine, 60), $"the pet never arrived; stderr:\n{app.StandardError}");
        afterTap = app.StandardError[app.StandardError.IndexOf(TapLine, StringComparison.Ordinal)..];
        AssertNear(target, ParseVector(afterTap, ArrivedLine), 0.35f);
        app.Terminate();
        app.WaitForExit(30);
    }

    private const int WindowWidth = 1280;
    private const int WindowHeight = 720;

    /// <summary>A floor point 1.2 m from the pet that the camera shows and the pet can walk to, and its window pixel (y up).</summary>
    private static (Vector3 Target, Vector2 Pixel) FloorSpotBesideThePet()
    {
        using var room = new DemoRoom();
        Screen.SetResolution(room.World, WindowWidth, WindowHeight);
        room.StepUntilOpen();
        var camera = Camera.MainOf(room.World) ?? throw new InvalidOperationException("the room has no main camera");
        var pet = room.Pet.Transform.Position;
        var agent = room.Pet.GetComponent<NavMeshAgent>()!;
        for (var degrees = 0; degrees < 360; degrees += 30)
        {
            var candidate = pet + (QuaternionX.Euler(0f, degrees, 0f).Rotate(VectorX.Right) * 1.2f);
            if (!room.World.Navigation.SamplePosition(candidate, out var hit, 0.02f, NavMesh.AllAreas)) continue;
            var path = new NavMeshPath();
            if (!agent.CalculatePath(hit.Position, path) || path.Status != NavMeshPathStatus.PathComplete) continue;
            var screen = camera.WorldToScreenPoint(hit.Position);
            if (screen.Z <= 0f || screen.X < 100f || screen.X > WindowWidth - 100f || screen.Y < 100f || screen.Y > WindowHeight - 100f) continue;
            // The ray back through that pixel must land on the floor there, not on furniture in front of it.
            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            if (!room.World.Physics.Raycast(ray, out var floor) || Vector3.Distance(floor.Point, hit.Position) > 0.05f) continue;
            return (hit.Position, new Vector2(screen.X, screen.Y));
        }
        throw new InvalidOperationException("no open floor beside the pet");
    }

    internal static void Xdotool(string xdotool, string display, params string[] args)
    {
        var psi = new ProcessStartInfo(xdotool) { RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("XAUTHORITY");
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi) ?? throw new InvalidOperationException("cannot start xdotool");
        var error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(30_000), "xdotool did not finish");
        Assert.True(process.ExitCode == 0, $"xdotool failed ({process.ExitCode}): {error}");
    }

    private static Vector3 ParseVector(string log, string prefix)
    {
        var match = new Regex(Regex.Escape(prefix) + @"\((-?[\d.]+), (-?[\d.]+), (-?[\d.]+)\)").Match(log);
        Assert.True(match.Success, $"no \"{prefix}(x, y, z)\" in:\n{log}");
        float F(int i) => float.Parse(match.Groups[i].Value, CultureInfo.InvariantCulture);
        return new Vector3(F(1), F(2), F(3));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
        => Assert.True(Vector3.Distance(expected.Flat(), actual.Flat()) <= tolerance, $"expected near {expected}, was {actual}");

    internal static string RequireXdotool()
        => ToolPath.Require("xdotool", "xdotool is not installed: the click test puts a real click into the window with it (apt-get install xdotool)");
}
