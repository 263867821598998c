using System.Diagnostics;
using PetRoom.Engine;
using Raylib_cs;

namespace PetRoom.Desktop;

/// <summary>
/// The window mode: connects to the display first (creating a window without one crashes the process), opens
/// 1280x720, then each frame feeds input, steps the world and draws it. Enter opens the chat line at the bottom,
/// which has the keyboard while it is open. With --screenshot it writes the N-th frame to a PNG and exits.
/// </summary>
internal static class WindowApp
{
    public const int Width = 1280;
    public const int Height = 720;
    public const string Title = "PetRoom";
    public const int FramesPerSecond = 60;

    /// <summary>An unchanged picture is still drawn afresh this often, in case the window was uncovered or damaged.</summary>
    public const int MaxReusedFrames = 30;

    /// <summary>Game seconds between two frames of a screenshot run.</summary>
    public const double FixedStepSeconds = 1d / FramesPerSecond;

    /// <summary>The random sequence of a screenshot run, so wandering pets take the same paths every time.</summary>
    public const int ScreenshotSeed = 400;

    public static int Run(CommandLineOptions options, AssetDatabase assets)
    {
        // Held for the whole run: closing the only connection would reset the X server under the window's start.
        using var display = DisplayProbe.Open(out var problem);
        if (display is null)
        {
            Console.Error.WriteLine(DisplayProbe.Advice(problem!, LaunchCommand.Current));
            return ExitCodes.NoDisplay;
        }
        RaylibLog.Install();
        // No multisampling: edges are smoothed by a post-process, which a software GL draws at a fraction of the cost.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.WindowSize.Width, options.WindowSize.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(DisplayProbe.Advice("the window could not be created", LaunchCommand.Current));
            return ExitCodes.NoDisplay;
        }
        SetIcon();
        var gl = GlState.RendererName();
        Log.Info($"[Desktop] GL renderer: {(gl.Length == 0 ? "unknown" : gl)} ({(GlRenderers.IsSoftware(gl) ? "software" : "hardware")})");
        string? failure;
        try
        {
            failure = Loop(options, assets);
        }
        finally
        {
            Raylib.CloseWindow();
        }
        // Last, after the room has shut down, so it is the run's final line.
        if (failure is null) return ExitCodes.Ok;
        Console.Error.WriteLine("petroom: " + failure);
        return ExitCodes.Failure;
    }

    private static unsafe void SetIcon()
    {
        const int size = 64;
        var pixels = IconArt.Paint(size);
        fixed (byte* data = pixels)
        {
            // The window system copies the pixels; the array only has to live through the call.
            Raylib.SetWindowIcon(new Raylib_cs.Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>Runs the window until it closes; null when the run did what it was asked, else why not.</summary>
    private static string? Loop(CommandLineOptions options, AssetDatabase assets)
    {
        var screenshot = options.Mode == RunMode.Screenshot;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the app, not to "quit"

        // A screenshot shows a moment, not the machine's speed: frame N is drawn at N/60 s of game time, the sound
        // is taken one frame's worth per frame (silently) and the random sequence is fixed.
        var fixedStep = screenshot ? new ManualClock() : null;
        IClock clock = fixedStep is null ? new SystemClock() : fixedStep;
        IAudioDevice audio = fixedStep is null ? RaylibAudioDevice.Open() : new ManualAudioDevice(AudioSystem.DefaultSampleRate, fixedStep);
        if (fixedStep is not null)
        {
            RandomX.Seed(ScreenshotSeed);
            Log.Info($"[Desktop] Fixed step for the screenshot: frame N is drawn at N/{FramesPerSecond} s of game time, the sound paced by the frames and not played");
        }

        using var shutdown = new ShutdownSignal(watchStandardInput: false);
        HostLink? link = null;
        // The stdio host ends the view when its input ends; a finished replay leaves the window open.
        using var world = RoomWorld.Create(assets, clock, w => link = HostLink.Start(w, options.Host,
            reason => { if (options.Host.ReplayPath is null) shutdown.Request(reason); }), audio);
        using var _ = link;
        var input = new RaylibInput();
        world.Input.Source = input;
        var chat = ChatInputLine.ToHost();
        using var glyphs = new GlyphCache(FontChain.Default);
        var text = new TextDrawer(TextMeasure.Default, glyphs);
        using var renderer = new SceneRenderer();
        using var ui = new UiRenderer(text);
        var help = HelpOverlay.For(world.Host.Endpoint);
        var harness = HarnessRun.Attach(world, options.Tests, link?.Recorder);
        var panel = new DeveloperPanel(PetRoom.View.RoomAPITest.TestNames, name => harness.Harness.Run(name));
        var keyHelp = KeyHelpOverlay.For(world.Host.Endpoint);
        if (Environment.GetEnvironmentVariable(KeyHelpOverlay.OpenVariable) == "1") keyHelp.Open();
        var skinToast = new SkinToast();
        if (world.Host.Endpoint is DemoHost demo) demo.SkinSwitched = id => skinToast.Show("Skin: " + id, world.Time.RealtimeSinceStartupAsDouble);
        var decorationHint = DecorationHint.For(world.Host.Endpoint);
        var focus = new WindowFocus(world);
        // A screenshot run measures the real cost of a frame, so it does not wait for the frame rate.
        var pacing = new FramePacing(world.Application, FramesPerSecond, unpaced: screenshot);
        var stats = new FrameStats();
        var changes = new FrameChanges();
        var reused = 0;
        var overlaysShown = false;
        var frameOverlay = new FrameOverlay();
        var overlayDrawn = false;
        var diagnostics = options.DiagnosticsSeconds is { } every ? new ViewDiagnostics(world, every) : null;

        while (!Raylib.WindowShouldClose() && !shutdown.IsRequested)
        {
            // A frame's cost is all of it: the step, the draw calls and the swap, where a software GL does its pixel work.
            var start = Stopwatch.GetTimestamp();
            diagnostics?.FrameStarted();
            int width = Math.Max(1, Raylib.GetScreenWidth()), height = Math.Max(1, Raylib.GetScreenHeight());
            Screen.SetResolution(world, width, height);
            focus.Update();
            pacing.Update();
            // The line reads its keys first: the key that opens or closes it is not also the room's.
            chat.Poll();
            input.KeyboardTaken = chat.HasKeyboard;
            var mouse = Raylib.GetMousePosition();
            input.PointerTaken = panel.Covers(mouse.X, mouse.Y);
            if (input.PointerTaken && Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left)) panel.Click(mouse.X, mouse.Y);
            if (!chat.HasKeyboard && Raylib.IsKeyPressed(FrameOverlay.ToggleKey)) frameOverlay.Toggle();
            if (fixedStep is null) world.Step();
            else world.Step(FixedStepSeconds);
            keyHelp.Update(world.Input);
            panel.Update(world.Input);

            // Nothing drawn changed: the last picture stays on screen and this frame only reads input and waits.
            // Recorded every frame (no short cut), so the comparison is always with the frame before.
            var changed = changes.Changed(world, width, height);
            // The text lines over the room are redrawn while shown and once more after they go.
            var overlays = chat.IsOpen || DecorationHint.IsShown(world) || frameOverlay.Visible || panel.IsOpen || keyHelp.IsOpen
                || skinToast.Current(world.Time.RealtimeSinceStartupAsDouble) is not null;
            changed |= overlays || overlaysShown;
            overlaysShown = overlays;
            if (!screenshot && !changed && !focus.Minimised && ++reused < MaxReusedFrames)
            {
                Raylib.PollInputEvents();
                var rest = (1d / FramesPerSecond) - Stopwatch.GetElapsedTime(start).TotalSeconds;
                if (rest > 0) Raylib.WaitTime(rest);
                continue;
            }
            reused = 0;
            Raylib.BeginDrawing();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            if (!focus.Minimised)
            {
                renderer.Render(world);
                ui.Render(world);
                help.Draw(text, width);
                decorationHint.Draw(world, text, help.Bottom);
                panel.Draw(text);
                skinToast.Draw(text, world.Time.RealtimeSinceStartupAsDouble, width);
                keyHelp.Draw(text, width, height);
                chat.Draw(text, width, height);
                frameOverlay.Draw(text, width, Raylib.GetFPS(), stats.LastMs, renderer.DrawCalls, renderer.Triangles);
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            if (screenshot && stats.Frames + 1 >= options.Frames)
            {
                var drawn = Stopwatch.GetElapsedTime(start);
                var error = ScreenCapture.SavePng(options.ScreenshotPath!);
                Raylib.EndDrawing();
                stats.Add(drawn, allocated);
                Log.Info($"[Desktop] Drew {stats.Frames} frames at {width}x{height}: mean {stats.MeanMs:F2} ms, median {stats.MedianMs:F2} ms, slowest {stats.MaxMs:F2} ms per frame; drawing allocated {stats.SteadyAllocatedBytes} bytes after the first frame");
                return error is null ? null : "--screenshot: " + error;
            }
            Raylib.EndDrawing();
            stats.Add(Stopwatch.GetElapsedTime(start), allocated);
            if (frameOverlay.Visible != overlayDrawn)
            {
                overlayDrawn = frameOverlay.Visible;
                Log.Debug($"[Desktop] Frame overlay {(overlayDrawn ? "shown" : "hidden")}");
            }
        }
        Log.Info($"[Desktop] Window closed ({(shutdown.IsRequested ? shutdown.Reason : "by the user")}) after {stats.Frames} frames");
        // Closed before the frame it was asked for: a picture of an earlier moment would pass for the asked one.
        return screenshot ? $"--screenshot: the window closed after {stats.Frames} of {options.Frames} frames; no screenshot was written" : null;
    }
}
