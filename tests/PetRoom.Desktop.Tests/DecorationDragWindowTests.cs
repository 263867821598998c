using System.Numerics;
using System.Text.Json;
using PetRoom.Desktop.Tests.Host;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Desktop.Tests;

// Decorating in the real window: the demo host's D key enters the mode, a real press and drag moves a floor piece,
// V asks for the save document, which carries the piece where it was dropped.
public sealed class DecorationDragWindowTests
{
    private const int WindowWidth = 1280;
    private const int WindowHeight = 720;
    private const string Overlay = "[JNI] loading 遮罩已渐隐并隐藏";
    private const string DocumentLine = "[DemoHost] Save document: ";

    [Fact]
    public void A_floor_piece_dragged_across_the_floor_is_saved_at_its_new_place()
    {
        var xdotool = TapToMoveWindowTests.RequireXdotool();
        var (piece, name, start, startYaw, target, from, to) = FloorPieceAndSpot();

        using var app = AppProcess.Start(["--log-level", "debug"], underXvfb: true);
        Assert.True(app.WaitForError(Overlay, 120), $"the room never opened; stderr:\n{app.StandardError}");
        var display = app.Display!;
        TapToMoveWindowTests.Xdotool(xdotool, display, "search", "--sync", "--name", "^PetRoom$", "windowfocus", "--sync", "%1", "keydown", "d");
        var entered = app.WaitForError("[RoomManager] SetDecorationEnabled: True", 30);
        TapToMoveWindowTests.Xdotool(xdotool, display, "keyup", "d");
        Assert.True(entered, $"D did not enter decoration; stderr:\n{app.StandardError}");

        // The window reads the button once a frame: each step waits for the app to have seen it.
        Move(xdotool, display, from, "mousedown", "1");
        Assert.True(app.WaitForError($"[选择] {name} 选中标记: Yes", 30), $"the press did not select {name}; stderr:\n{app.StandardError}");
        Move(xdotool, display, from + (Vector2.Normalize(to - from) * 20f)); // past the drag threshold
        Assert.True(app.WaitForError("[拖拽] 开始拖动: " + name, 30), $"the drag never started; stderr:\n{app.StandardError}");
        for (var i = 2; i <= 10; i++) Move(xdotool, display, Vector2.Lerp(from, to, i / 10f));
        // P (a harmless key: the hidden pet changes skin) is read in a frame that has also seen the pointer at the
        // end of the path, so once it is logged the drag has reached it.
        TapToMoveWindowTests.Xdotool(xdotool, display, "keydown", "p");
        var seen = app.WaitForError("[DemoHost] Switching the demo pet to", 30);
        TapToMoveWindowTests.Xdotool(xdotool, display, "keyup", "p", "mouseup", "1");
        Assert.True(seen, $"P was not read; stderr:\n{app.StandardError}");
        Assert.True(app.WaitForError("[拖拽] 已触发 NavMesh 更新", 30), $"the piece was never dropped; stderr:\n{app.StandardError}");

        TapToMoveWindowTests.Xdotool(xdotool, display, "keydown", "v");
        var answered = app.WaitForError("[DemoHost] Save result: ", 30);
        TapToMoveWindowTests.Xdotool(xdotool, display, "keyup", "v");
        Assert.True(answered, $"V got no save result; stderr:\n{app.StandardError}");
        app.Terminate();
        app.WaitForExit(30);

        var log = app.StandardError;
        var line = log[(log.IndexOf(DocumentLine, StringComparison.Ordinal) + DocumentLine.Length)..].Split('\n')[0].Trim();
        using var doc = JsonDocument.Parse(line);
        var saved = doc.RootElement.GetProperty("furnitureList").EnumerateArray().Single(f => f.GetProperty("furnitureId").GetString() == piece);
        var p = saved.GetProperty("position");
        var at = new Vector2(p.GetProperty("x").GetSingle(), p.GetProperty("z").GetSingle());
        var was = new Vector2(start.X, start.Z);
        var aim = new Vector2(target.X, target.Z);
        Assert.True(Vector2.Distance(at, aim) < 0.25f,
            $"{piece} saved at {at}, it started at {was} and was dragged toward {aim}");
        Assert.Equal(startYaw, YawStep.Normalize(saved.GetProperty("rotation").GetProperty("y").GetSingle()), 1);
        // The demo host saves a document without overlaps and refuses one with them.
        var success = doc.RootElement.GetProperty("overlapDetected").GetBoolean() ? "false" : "true";
        Assert.Contains("[DemoHost] Save result: {\"event\":\"room.furniture.save.result\",\"data\":{\"success\":" + success, log, StringComparison.Ordinal);
    }

    private static void Move(string xdotool, string display, Vector2 pixel, params string[] then)
        => TapToMoveWindowTests.Xdotool(xdotool, display, ["search", "--name", "^PetRoom$", "mousemove", "--window", "%1", $"{(int)MathF.Round(pixel.X)}", $"{(int)MathF.Round(WindowHeight - pixel.Y)}", .. then]);

    /// <summary>
    /// A floor piece the camera shows unhidden (its id, object name and position) with its window pixel (y up), and a
    /// floor pixel 1.2 m away that the ray reaches without furniture in front.
    /// </summary>
    private static (string Id, string Name, Vector3 Start, float StartYaw, Vector3 Target, Vector2 From, Vector2 To) FloorPieceAndSpot()
    {
        using var room = new DemoRoom();
        Screen.SetResolution(room.World, WindowWidth, WindowHeight);
        room.StepUntilOpen();
        var camera = Camera.MainOf(room.World) ?? throw new InvalidOperationException("the room has no main camera");
        foreach (var piece in RoomManager.Instance!.GetAllFurniture().Where(RoomManager.IsFloorBlockingFurnitureInstance))
        {
            var go = piece.gameObject!;
            var centre = piece.moveComponent!.GetVisualBounds().Center;
            if (!OnScreen(camera, centre, out var from)) continue;
            if (!room.World.Physics.Raycast(camera.ScreenPointToRay(from), out var hit) || !IsUnder(hit.Collider!.Transform, go.Transform)) continue;
            for (var degrees = 0; degrees < 360; degrees += 30)
            {
                var spot = go.Transform.Position with { Y = 0f } + (QuaternionX.Euler(0f, degrees, 0f).Rotate(VectorX.Right) * 1.2f);
                if (!OnScreen(camera, spot, out var to)) continue;
                if (!room.World.Physics.Raycast(camera.ScreenPointToRay(to), out var floor) || Vector3.Distance(floor.Point, spot) > 0.05f) continue;
                // The piece must fit there: inside the floor margins and clear of the other pieces.
                var standing = spot with { Y = go.Transform.Position.Y };
                if (Vector3.Distance(piece.moveComponent.ClampToGround(standing), standing) > 0.01f) continue;
                if (RoomManager.Instance.IsFurnitureOverlappingOthersByVisualBounds(go, standing)) continue;
                return (piece.id ?? string.Empty, go.Name, go.Transform.Position, YawStep.Normalize(go.Transform.EulerAngles.Y), spot, from, to);
            }
        }
        throw new InvalidOperationException("no floor piece with open floor beside it");
    }

    private static bool OnScreen(Camera camera, Vector3 world, out Vector2 pixel)
    {
        var s = camera.WorldToScreenPoint(world);
        pixel = new Vector2(s.X, s.Y);
        return s.Z > 0f && s.X > 100f && s.X < WindowWidth - 100f && s.Y > 100f && s.Y < WindowHeight - 100f;
    }

    private static bool IsUnder(Transform? t, Transform root)
    {
        for (; t is not null; t = t.Parent) if (t == root) return true;
        return false;
    }
}
