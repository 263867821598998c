using System.Numerics;
using PetRoom.Engine;
using PetRoom.View;
using Raylib_cs;

namespace PetRoom.Desktop;

/// <summary>
/// A one-line chat box along the bottom of the window: Enter opens it, typed characters go in (any that the
/// window hears, Chinese included when the input method delivers it), Backspace takes the last one back, Escape
/// closes it, Enter sends the line as the user's chat message and closes it. While it is open the window's keys
/// are the text's, not the room's.
/// </summary>
internal sealed class ChatInputLine
{
    public const KeyboardKey OpenKey = KeyboardKey.Enter;
    public const float TextSize = 22f;
    public const float Margin = 12f;
    public const int MaxLength = 200;
    public const string Prompt = "说：";
    public const string Hint = "type a message — Enter sends, Esc closes";

    private const float Padding = 8f;
    private const float CaretWidth = 2f;

    private static readonly PetRoom.Engine.Color TextColor = new(1f, 0.97f, 0.92f);
    private static readonly PetRoom.Engine.Color HintColor = new(1f, 0.97f, 0.92f, 0.55f);
    private static readonly Raylib_cs.Color Backdrop = new(24, 16, 12, 200);
    private static readonly Raylib_cs.Color Caret = new(255, 247, 235, 255);

    private readonly Action<string> _send;
    private string _shown = string.Empty;
    private bool _closedThisPoll;

    /// <param name="send">Hears each sent line, trimmed and never blank.</param>
    public ChatInputLine(Action<string> send) => _send = send;

    public bool IsOpen { get; private set; }

    /// <summary>The keys of this frame were the line's: it is open, or the frame's Enter or Escape closed it.</summary>
    public bool HasKeyboard => IsOpen || _closedThisPoll;

    /// <summary>What has been typed so far.</summary>
    public string Text => _shown;

    /// <summary>A line that sends through the view's host link, as the user's typed chat message.</summary>
    public static ChatInputLine ToHost() => new(SendToHost);

    public void Open()
    {
        IsOpen = true;
        Clear();
    }

    public void Close()
    {
        IsOpen = false;
        Clear();
    }

    /// <summary>Adds one typed character; control characters and anything past <see cref="MaxLength"/> are left out.</summary>
    public void Type(int codepoint)
    {
        if (!IsOpen || codepoint < 0x20 || codepoint is >= 0x7F and < 0xA0 || codepoint > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF) return;
        var added = char.ConvertFromUtf32(codepoint);
        if (_shown.Length + added.Length > MaxLength) return;
        _shown += added;
    }

    /// <summary>Takes back the last character (both halves of one outside the basic plane).</summary>
    public void Backspace()
    {
        if (!IsOpen || _shown.Length == 0) return;
        var n = _shown.Length >= 2 && char.IsLowSurrogate(_shown[^1]) && char.IsHighSurrogate(_shown[^2]) ? 2 : 1;
        _shown = _shown[..^n];
    }

    /// <summary>Sends the line unless it is blank, then closes.</summary>
    public void Submit()
    {
        if (!IsOpen) return;
        var line = _shown.Trim();
        Close();
        if (line.Length > 0) _send(line);
    }

    /// <summary>Reads this frame's keys and typed characters from the window. Call once per frame, before the world steps.</summary>
    public void Poll()
    {
        _closedThisPoll = false;
        if (!IsOpen)
        {
            if (Raylib.IsKeyPressed(OpenKey)) Open();
            return;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            Close();
        }
        else
        {
            for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) Type(c);
            if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) Backspace();
            if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) Submit();
        }
        _closedThisPoll = !IsOpen;
    }

    /// <summary>Draws the open line across the bottom of a window of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void Draw(TextDrawer text, int width, int height)
    {
        if (!IsOpen) return;
        var measure = text.Measure;
        var lineHeight = measure.LineHeight(TextSize);
        var boxHeight = lineHeight + (2f * Padding);
        var top = height - Margin - boxHeight;
        var boxWidth = Math.Max(1f, width - (2f * Margin));
        Raylib.DrawRectangle((int)Margin, (int)top, (int)boxWidth, (int)MathF.Ceiling(boxHeight), Backdrop);

        var x = Margin + Padding;
        var y = top + Padding;
        x += text.Draw(Prompt, new Vector2(x, y), TextSize, TextColor).X;
        var room = Margin + boxWidth - Padding - CaretWidth - x;
        // A line longer than the box shows its end, where the typing is.
        var shown = _shown.AsSpan();
        while (shown.Length > 0 && measure.MeasureWidth(shown, TextSize) > room) shown = shown[(char.IsHighSurrogate(shown[0]) && shown.Length > 1 ? 2 : 1)..];
        if (_shown.Length == 0)
        {
            text.Draw(Hint, new Vector2(x + CaretWidth + 4f, y), TextSize, HintColor);
        }
        else
        {
            x += text.Draw(shown, new Vector2(x, y), TextSize, TextColor).X;
        }
        if ((int)(Raylib.GetTime() * 2.0) % 2 == 0) Raylib.DrawRectangle((int)x + 1, (int)y, (int)CaretWidth, (int)lineHeight, Caret);
    }

    private void Clear() => _shown = string.Empty;

    private static void SendToHost(string line)
    {
        if (JNIToAndroidManager.Instance is not { } jni)
        {
            Log.Warning("[Desktop] The chat line has no JNIToAndroidManager to send through; the message is dropped");
            return;
        }
        Log.Info($"[Desktop] Chat line sends: {line}");
        jni.SendHumanMessageToAndroid(line);
    }
}
