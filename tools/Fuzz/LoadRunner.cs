using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace PetRoom.Fuzz;

/// <summary>
/// The host transport under load, against the real headless view, measured from outside: a flood of small frames
/// with bursts of bad ones, one 100 MiB line, connections cut mid-line, a thousand connections (good, bad token,
/// silent, trickling) and a host that stops reading. Each case runs in a view of its own, which logs its
/// diagnostics every second; a numbered "room.error" frame is logged by the view as it handles it, which is how
/// delivered frames are counted.
/// </summary>
internal static class LoadRunner
{
    public const string Token = "load-token";
    private const string Probe = """{"event":"room.furniture.catalog.request","data":{"roomUserId":"load-owner","knownCatalogHash":""}}""";
    private const string RoomInit = """{"event":"room.init","data":{"roomUserId":"load-owner","currentUserId":"load-owner","mode":"owner","actors":[{"actorUserId":"load-owner","petId":"default_b","petName":"Kelo","level":1}]}}""";
    private const string ProbeAnswer = "room.furniture.catalog.result";

    private static readonly string[] Transports = ["stdio", "tcp"];

    public static readonly string[] Cases = ["flood", "huge-line", "cut-lines", "reconnects", "not-reading"];

    public static IEnumerable<LoadCase> Run(string appPath, IReadOnlyCollection<string> cases, IReadOnlyCollection<string> transports)
    {
        foreach (var name in Cases.Where(cases.Contains))
        {
            foreach (var transport in Transports.Where(transports.Contains))
            {
                if (transport == "stdio" && name is "cut-lines" or "reconnects" or "not-reading") continue;
                yield return name switch
                {
                    "flood" => Flood(appPath, transport),
                    "huge-line" => HugeLine(appPath, transport),
                    "cut-lines" => CutLines(appPath),
                    "reconnects" => Reconnects(appPath),
                    _ => NotReading(appPath),
                };
            }
        }
    }

    /// <summary>10,000 frames a second for 10 s; each second one run of 100 of them is bad.</summary>
    private static LoadCase Flood(string app, string transport)
    {
        using var view = Start(app, transport, token: false);
        using var host = Connect(view, transport);
        var faults = new List<string>();
        Open(view, host, faults);
        var start = view.Now;
        view.ResetPeak();
        long good = 0, bad = 0;
        var probes = new List<double>();
        var clock = Stopwatch.StartNew();
        var batch = new StringBuilder();
        for (var slice = 0; slice < 1000; slice++)
        {
            batch.Clear();
            var badRun = slice % 100 == 50;
            for (var i = 0; i < 100; i++)
            {
                if (badRun) { batch.Append("not a frame {").Append(bad++).Append('\n'); continue; }
                batch.Append("{\"event\":\"room.error\",\"data\":{\"n\":").Append(good++).Append("}}\n");
            }
            if (!host.SendBytes(Encoding.UTF8.GetBytes(batch.ToString()))) { faults.Add("the view stopped reading"); break; }
            if (slice % 100 == 10) probes.Add(ProbeOnce(view, host, wait: false));
            var due = (slice + 1) * 10;
            var rest = due - clock.ElapsedMilliseconds;
            if (rest > 0) Thread.Sleep((int)rest);
        }
        var sendSeconds = clock.Elapsed.TotalSeconds;
        view.WaitUntil(() => view.RoomErrorsHandled >= good, 30);
        var answered = WaitProbes(view, host, probes);
        var after = ProbeOnce(view, host, wait: true);
        if (after < 0) faults.Add("no answer to a probe after the flood");
        return Result(view, "flood: 10,000 frames/s for 10 s (1 % bad, in runs of 100)", transport, start, good, view.RoomErrorsHandled, bad, answered, faults,
            [$"sent in {sendSeconds:F1} s; a probe after the flood answered in {after:F0} ms"]);
    }

    /// <summary>One line of 100 MiB (over the default cap), then 1,000 normal frames and a probe.</summary>
    private static LoadCase HugeLine(string app, string transport)
    {
        using var view = Start(app, transport, token: false);
        using var host = Connect(view, transport);
        var faults = new List<string>();
        Open(view, host, faults);
        var start = view.Now;
        view.ResetPeak();
        var clock = Stopwatch.StartNew();
        var block = new byte[1 << 20];
        Array.Fill(block, (byte)'a');
        host.SendBytes("{\"event\":\"room.error\",\"data\":{\"blob\":\""u8, flush: false);
        for (var i = 0; i < 100; i++) host.SendBytes(block, flush: false);
        host.SendBytes("\"}}\n"u8);
        var written = clock.Elapsed.TotalSeconds;
        var (before, probe) = ThousandFramesAndProbe(view, host, faults, "after the huge line");
        return Result(view, "huge-line: one 100 MiB line, then 1,000 frames and a probe", transport, start, 1000, view.RoomErrorsHandled - before, 1,
            probe >= 0 ? [probe] : [], faults, [$"the line was written in {written:F1} s; the frames after it were handled {clock.Elapsed.TotalSeconds:F1} s after it began"]);
    }

    /// <summary>200 TCP connections that each send half a line and hang up, then a normal session.</summary>
    private static LoadCase CutLines(string app)
    {
        using var view = Start(app, "tcp", token: false);
        var faults = new List<string>();
        WaitPort(view);
        var start = view.Now;
        view.ResetPeak();
        var half = Encoding.UTF8.GetBytes("{\"event\":\"room.error\",\"data\":{\"n\":-1,\"pad\":\"" + new string('x', 4000));
        var refused = 0;
        for (var i = 0; i < 200; i++)
        {
            var disconnects = view.CountLog("disconnected (");
            using (var client = new TcpClient())
            {
                client.NoDelay = true;
                client.Connect("127.0.0.1", view.Port);
                var stream = client.GetStream();
                stream.Write(half);
                stream.Flush();
            }
            // The next one waits for the view to let this one go, as a host that reconnects after an error would.
            if (!view.WaitUntil(() => view.CountLog("disconnected (") > disconnects, 5)) faults.Add($"cut connection {i + 1} was not let go");
            refused = view.CountLog("Refused a second host connection");
        }
        var cutDone = view.Now;
        using var host = Connect(view, "tcp");
        Open(view, host, faults, init: false);
        var (before, probe) = ThousandFramesAndProbe(view, host, faults, "of the session after the cut connections");
        if (view.RoomErrorsHandled > before + 1000) faults.Add("a cut line was handled as a frame");
        return Result(view, "cut-lines: 200 connections cut mid-line, then a normal session", "tcp", start, 1000, view.RoomErrorsHandled - before, 200,
            probe >= 0 ? [probe] : [], faults, [$"the 200 cut connections took {cutDone - start:F1} s; {refused} refused as a second host"]);
    }

    /// <summary>
    /// 1,000 connections to a view that wants a token: most show it, ask the probe and hang up; every tenth shows a
    /// wrong one; every two-hundredth says nothing and every two-hundredth (offset by a hundred) trickles a byte
    /// every 200 ms, both left to the view's first-line limit while the next ones try (and are refused, a quarter of
    /// a second apart, while the slot is held).
    /// </summary>
    private static LoadCase Reconnects(string app)
    {
        using var view = Start(app, "tcp", token: true);
        var faults = new List<string>();
        WaitPort(view);
        var start = view.Now;
        view.ResetPeak();
        var probes = new List<double>();
        int goodSessions = 0, unanswered = 0, badTokens = 0, refusedSeen = 0, slow = 0;
        var holders = new List<Thread>();
        var slowClosedAfter = new List<double>();
        for (var i = 0; i < 1000; i++)
        {
            if (i % 100 == 99)
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  reconnects: {i + 1} at {view.Now - start:F1} s: {goodSessions} answered, {refusedSeen} refused, {badTokens} wrong tokens, {faults.Count} faults"));
            if (i % 200 is 0 or 100)
            {
                slow++;
                var trickle = i % 200 == 100;
                var t = new Thread(() => slowClosedAfter.AddLocked(HoldSilent(view.Port, trickle))) { IsBackground = true };
                t.Start();
                holders.Add(t);
                // Let it take the slot first, so the next ones meet a held slot.
                Thread.Sleep(50);
                continue;
            }
            var client = new TcpClient { NoDelay = true };
            client.Connect("127.0.0.1", view.Port);
            using var host = new HostPipe(client.GetStream(), client.GetStream(), view.Clock, client);
            if (i % 10 == 5)
            {
                badTokens++;
                host.Send("{\"token\":\"wrong\"}");
                if (!view.WaitUntil(() => host.Ended, 10)) faults.Add($"connection {i + 1} with a wrong token was not closed");
                continue;
            }
            host.Send("{\"token\":\"" + Token + "\"}");
            // Refused (the slot is held): closed at once with nothing said. Else "unity.ready" comes on arrival.
            view.WaitUntil(() => host.Ended || host.Count("unity.ready") > 0, 10);
            if (host.Count("unity.ready") == 0) { refusedSeen++; Thread.Sleep(250); continue; }
            var sent = view.Now;
            host.Send(Probe);
            if (view.WaitUntil(() => host.FirstAfter(ProbeAnswer, sent) is not null, 10)) { goodSessions++; probes.Add((host.FirstAfter(ProbeAnswer, sent)!.Value - sent) * 1000); }
            else
            {
                unanswered++;
                faults.Add($"connection {i + 1}: the probe was not answered");
            }
        }
        foreach (var t in holders) t.Join(20_000);
        using (var last = Connect(view, "tcp", token: true))
        {
            Open(view, last, faults, init: false);
            if (ProbeOnce(view, last, wait: true) < 0) faults.Add("the session after the reconnects did not answer");
        }
        var slowTimes = slowClosedAfter.Count > 0 ? $"{slowClosedAfter.Min():F1}–{slowClosedAfter.Max():F1} s" : "never";
        return Result(view, "reconnects: 1,000 connections (token, wrong token, silent, trickling)", "tcp", start, goodSessions + unanswered, goodSessions,
            badTokens + slow, probes, faults,
            [$"{goodSessions + unanswered} sessions admitted, {goodSessions} answered their probe, {refusedSeen} were refused while a silent or trickling one held the slot, {badTokens} wrong tokens closed, {slow} silent or trickling closed after {slowTimes}",
             $"threads in the view: {ThreadsBefore(view, start)} before, {ThreadsNow(view)} after"]);
    }

    /// <summary>A host that asks and asks but never reads: it must be cut off and the slot freed for the next.</summary>
    private static LoadCase NotReading(string app)
    {
        using var view = Start(app, "tcp", token: false);
        var faults = new List<string>();
        WaitPort(view);
        var start = view.Now;
        view.ResetPeak();
        var client = new TcpClient { NoDelay = true, ReceiveBufferSize = 64 * 1024 };
        client.Connect("127.0.0.1", view.Port);
        var stalled = new HostPipe(client.GetStream(), null, view.Clock, client);
        var sent = 0;
        double? cutAt = null;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 60)
        {
            if (!stalled.SendBytes(Encoding.UTF8.GetBytes(Probe + "\n"))) break;
            sent++;
            if (view.CountLog("disconnected (not reading)") > 0) { cutAt = clock.Elapsed.TotalSeconds; break; }
            Thread.Sleep(5);
        }
        if (cutAt is null && view.WaitUntil(() => view.CountLog("disconnected (not reading)") > 0, 3)) cutAt = clock.Elapsed.TotalSeconds;
        if (cutAt is null) faults.Add("the host that stopped reading was not disconnected within 60 s");
        stalled.Dispose();
        using var next = Connect(view, "tcp");
        Open(view, next, faults, init: false);
        var probe = ProbeOnce(view, next, wait: true);
        if (probe < 0) faults.Add("the next host got no answer");
        return Result(view, "not-reading: a host sends requests and never reads", "tcp", start, 1, probe >= 0 ? 1 : 0, 0, probe >= 0 ? [probe] : [], faults,
            [$"{sent:N0} requests sent; disconnected {(cutAt is { } c ? c.ToString("F1", CultureInfo.InvariantCulture) + " s" : "never")} after it began; the next host connected and was answered"]);
    }

    // ---- helpers ----

    private static ViewProcess Start(string app, string transport, bool token)
    {
        var args = new List<string> { "--headless", "--host", transport == "tcp" ? "tcp:0" : "stdio", "--log-level", "info", "--diagnostics-seconds", "1" };
        if (token) args.AddRange(["--host-token", Token]);
        return new ViewProcess(app, args, captureStandardOutput: transport == "stdio");
    }

    /// <summary>Waits for the port and for the room to come up (so its start-up frames are not measured).</summary>
    private static void WaitPort(ViewProcess view)
    {
        if (!view.WaitUntil(() => view.Port > 0, 60)) throw new InvalidOperationException("the view did not say which port it listens on");
        if (!view.WaitForLog("[Desktop] Room up", 0, 60)) throw new InvalidOperationException("the room did not come up");
        view.WaitForDiagnostics(view.Now, 3);
    }

    private static HostPipe Connect(ViewProcess view, string transport, bool token = false)
    {
        if (transport == "stdio") return new HostPipe(view.Input, view.Output, view.Clock);
        WaitPort(view);
        var client = new TcpClient { NoDelay = true };
        client.Connect("127.0.0.1", view.Port);
        var pipe = new HostPipe(client.GetStream(), client.GetStream(), view.Clock, client);
        if (token) pipe.Send("{\"token\":\"" + Token + "\"}");
        return pipe;
    }

    /// <summary>Waits for "unity.ready", opens the room (unless told not to) and waits for its answer and a first diagnostics line.</summary>
    private static void Open(ViewProcess view, HostPipe host, List<string> faults, bool init = true)
    {
        if (!view.WaitUntil(() => host.Count("unity.ready") > 0, 60)) { faults.Add("no unity.ready"); return; }
        if (!init) return;
        var before = host.Count("room.init.success");
        host.Send(RoomInit);
        if (!view.WaitUntil(() => host.Count("room.init.success") > before, 30)) faults.Add("room.init was not answered");
        view.WaitForDiagnostics(view.Now, 5);
    }

    /// <summary>Sends the probe; with <paramref name="wait"/> returns its answer time in ms (−1 for none), else when it was sent (s).</summary>
    /// <summary>
    /// Sends 1,000 numbered good frames in one write, then the probe, and waits for them to be handled; returns the
    /// count of frames handled before them and the probe's answer time (negative, and a fault, when unanswered).
    /// </summary>
    private static (long Before, double Probe) ThousandFramesAndProbe(ViewProcess view, HostPipe host, List<string> faults, string when)
    {
        var before = view.RoomErrorsHandled;
        var batch = new StringBuilder();
        for (var n = 0; n < 1000; n++) batch.Append("{\"event\":\"room.error\",\"data\":{\"n\":").Append(n).Append("}}\n");
        host.SendBytes(Encoding.UTF8.GetBytes(batch.ToString()));
        var probe = ProbeOnce(view, host, wait: true);
        if (probe < 0) faults.Add("no answer to the probe " + when);
        view.WaitUntil(() => view.RoomErrorsHandled >= before + 1000, 30);
        return (before, probe);
    }

    private static double ProbeOnce(ViewProcess view, HostPipe host, bool wait)
    {
        var sent = view.Now;
        host.Send(Probe);
        if (!wait) return sent;
        return view.WaitUntil(() => host.FirstAfter(ProbeAnswer, sent) is not null, 30) ? (host.FirstAfter(ProbeAnswer, sent)!.Value - sent) * 1000 : -1;
    }

    /// <summary>Answer times (ms) of probes sent at the given times: the answers come in order, one to a probe.</summary>
    private static List<double> WaitProbes(ViewProcess view, HostPipe host, List<double> sentAt)
    {
        if (sentAt.Count == 0) return [];
        List<double> Answers() => host.TimesOf(ProbeAnswer).Where(t => t >= sentAt[0]).ToList();
        view.WaitUntil(() => Answers().Count >= sentAt.Count, 30);
        return Answers().Zip(sentAt, (answer, sent) => (answer - sent) * 1000).ToList();
    }

    /// <summary>Connects and says nothing (or one byte every 200 ms); seconds until the view closes it.</summary>
    private static double HoldSilent(int port, bool trickle)
    {
        using var client = new TcpClient();
        client.Connect("127.0.0.1", port);
        var stream = client.GetStream();
        var clock = Stopwatch.StartNew();
        var one = new byte[1];
        stream.ReadTimeout = 200;
        while (clock.Elapsed.TotalSeconds < 15)
        {
            try
            {
                if (trickle) stream.Write("{"u8);
                if (stream.Read(one) == 0) break;
            }
            catch (IOException ex) when (ex.InnerException is SocketException { SocketErrorCode: SocketError.TimedOut })
            {
                continue;
            }
            catch (IOException)
            {
                break;
            }
        }
        return clock.Elapsed.TotalSeconds;
    }

    private static int ThreadsBefore(ViewProcess view, double at) => view.DiagnosticsSince(0).LastOrDefault(d => d.AtSeconds <= at).Line.Threads;

    private static int ThreadsNow(ViewProcess view)
    {
        view.WaitForDiagnostics(view.Now, 3);
        return view.DiagnosticsSince(0).LastOrDefault().Line.Threads;
    }

    private static LoadCase Result(ViewProcess view, string name, string transport, double start, long sent, long delivered, long bad,
        IReadOnlyList<double> probes, List<string> faults, IReadOnlyList<string> notes)
    {
        view.WaitForDiagnostics(view.Now, 3);
        var readings = view.DiagnosticsSince(start);
        var warnings = view.LogSince(start).Where(l => l.Contains(" WARN ", StringComparison.Ordinal)).ToList();
        // A send with no host connected is the bridge's own error, at most once per 10 s, by design.
        var errors = view.LogSince(start).Where(l => l.Contains(" ERROR ", StringComparison.Ordinal)).ToList();
        var throttled = errors.RemoveAll(l => l.Contains("[Bridge] JNI send failed. Retry throttled.", StringComparison.Ordinal));
        if (errors.Count > 0) faults.Add($"{errors.Count} error lines, the first: {errors[0]}");
        if (throttled > 0) notes = [.. notes, $"{throttled} \"Retry throttled\" errors: the view sent while no host was connected"];
        if (view.HasExited) faults.Add("the view exited");
        return new LoadCase
        {
            Name = name,
            Transport = transport,
            Seconds = view.Now - start,
            Sent = sent,
            Delivered = delivered,
            BadSent = bad,
            ProbeMs = probes,
            MinFramesPerSecond = readings.Count > 0 ? readings.Min(r => r.Line.FramesPerSecond) : 0,
            LongestFrameMs = readings.Count > 0 ? readings.Max(r => r.Line.LongestMs) : 0,
            Warnings = warnings,
            PeakResidentBytes = view.PeakResidentBytes,
            Notes = notes,
            Faults = faults,
        };
    }

    private static void AddLocked(this List<double> list, double value)
    {
        lock (list) list.Add(value);
    }
}
