using System.Text.Json;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Desktop;

// Decoration from the demo host: a key enters or leaves the mode, one asks for the save document and answers it
// as a real host would (refused while pieces overlap), and one cancels back to the room as it was.
internal sealed partial class DemoHost
{
    public const KeyCode DecorateKey = KeyCode.D;
    public const KeyCode SaveKey = KeyCode.V;
    public const KeyCode CancelKey = KeyCode.X;
    public const KeyCode RotateKey = KeyCode.R;

    private const string OverlapRefusal = "家具重叠，无法保存";

    /// <summary>Enters decoration mode, or leaves it keeping the edits when it is on.</summary>
    public void ToggleDecoration()
    {
        if (_world is null) return;
        var decorating = _world.GetSingleton<RoomManager>()?.IsDecorationEnabled ?? false;
        Log.Info(decorating ? "[DemoHost] Leaving decoration" : "[DemoHost] Entering decoration");
        Post(decorating ? BuildEnvelope("decorate.exit", ("roomUserId", DemoRoomUserId), ("action", "exit"))
                        : BuildEnvelope("decorate.enter", ("roomUserId", DemoRoomUserId)));
    }

    /// <summary>Asks the view for its furniture document; <see cref="AnswerSaveDocument"/> confirms it.</summary>
    public void RequestSave()
    {
        Log.Info("[DemoHost] Asking for the furniture save document");
        Post(BuildEnvelope("room.decorate.save.request", ("roomUserId", DemoRoomUserId)));
    }

    /// <summary>A quarter turn of the selected piece while decorating (a wall piece refuses).</summary>
    public void RotateSelected()
    {
        if (_world?.GetSingleton<RoomManager>() is not { IsDecorationEnabled: true } room) return;
        if (room.GetFurnitureById(room.SelectedFurnitureId)?.moveComponent is not { } editor)
        {
            Log.Info("[DemoHost] Nothing selected to turn");
            return;
        }
        editor.RotateByY();
    }

    public void CancelDecoration()
    {
        Log.Info("[DemoHost] Cancelling decoration");
        Post(BuildEnvelope("room.decorate.cancel", ("roomUserId", DemoRoomUserId)));
    }

    /// <summary>The save result for a document: refused while it reports overlaps (also the blocked document).</summary>
    internal static string BuildSaveResultEnvelope(string? document)
    {
        var overlap = true;
        try
        {
            using var doc = JsonDocument.Parse(document ?? string.Empty);
            overlap = doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("overlapDetected", out var flag)
                || flag.ValueKind != JsonValueKind.False;
        }
        catch (JsonException)
        {
            // An unreadable document is refused like an overlapping one.
        }
        return WriteEnvelope("room.furniture.save.result", 128, w =>
        {
            w.WriteBoolean("success", !overlap);
            w.WriteString("message", overlap ? OverlapRefusal : "ok");
        });
    }

    private void AnswerSaveDocument(string? document)
    {
        // The routing line shortens long texts; the whole document is detail for whoever checks a save.
        Log.Debug("[DemoHost] Save document: " + document);
        var envelope = BuildSaveResultEnvelope(document);
        Log.Info("[DemoHost] Save result: " + envelope);
        Post(envelope);
    }

    private void PollDecorationKeys()
    {
        var input = _world!.Input;
        if (input.GetKeyDown(DecorateKey)) ToggleDecoration();
        if (input.GetKeyDown(SaveKey)) RequestSave();
        if (input.GetKeyDown(CancelKey)) CancelDecoration();
        if (input.GetKeyDown(RotateKey)) RotateSelected();
    }

    /// <summary>Sends one envelope to the view, recording it as the host's frame (an envelope line is itself a frame).</summary>
    private void Post(string envelope)
    {
        if (_world is null) return;
        _recorder?.Inbound(envelope);
        _world.PostHostCall(HostFrames.BridgeObject, HostFrames.BridgeMethod, envelope);
    }

    private static string BuildEnvelope(string eventName, params (string Key, string Value)[] data) => WriteEnvelope(eventName, 128, w =>
    {
        foreach (var (key, value) in data) w.WriteString(key, value);
    });
}
