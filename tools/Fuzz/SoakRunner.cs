/*
 * Starts the view as a child process, plays the host to it and turns what comes back into a
 * SoakResult. Run alternates clean and disturbed turns on the calling thread, while process
 * callbacks parse the two output streams and hand lines over through concurrent queues. Drain
 * empties those queues on the calling thread and updates the counts of utterances, requests and
 * answers, so the waits inside Pump and WaitFor are also where reports get checked. A quiet
 * reading a quarter of the way through is the baseline that the closing checks compare the end
 * with. The first fault ends the turns, but the final reading and checks still follow.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using PetRoom.Desktop;

namespace PetRoom.Fuzz;

/// <summary>
/// Drives the real headless view over stdio with streamed utterances and a mix of disturbances (interrupts, clears,
/// stops, stale and new epochs, malformed chunks, skin switches, "room.init" again, furniture changes) for a given
/// time, reading its memory and threads from outside and its own counts from its diagnostics lines. Every utterance
/// gets at most one end report, every started one exactly one, every undisturbed one completes, every request is
/// answered once, memory and threads stay flat, and once the room is quiet again no clip, stream, task or object is
/// left over beyond the count of the quiet room after warm-up.
/// </summary>
internal static class SoakRunner
{
    /// <summary>
    /// Samples per second, used both for the size of a chunk and for the sampleRate field sent with
    /// it; the two must agree, or a chunk no longer lasts 0.1 s.
    /// </summary>
    private const int Rate = 8000;
    private const string Owner = "demo-owner";
    private static readonly string[] Skins = ["default_b", "dress_tiger", "ghost", "Dress_Dinosaur", ""];

    public static SoakResult Run(SoakOptions options) => new Session(options).Run();

    private sealed class Session(SoakOptions options)
    {
        /// <summary>
        /// The seed fixes the sequence of numbers, not the whole run: wall time decides how many
        /// turns fit and when the warm-up reading draws its own numbers for the furniture, so two
        /// runs with one seed may drift apart.
        /// </summary>
        private readonly Random _random = new(options.Seed);
        private readonly Stopwatch _clock = new();
        /// <summary>
        /// Filled by the output callbacks and emptied by Drain. Everything that is not a concurrent
        /// queue here is changed on the thread that called Run and therefore has no lock; a
        /// callback must enqueue rather than touch the lists or dictionaries.
        /// </summary>
        private readonly ConcurrentQueue<(string Event, string Data)> _inbox = new();
        private readonly ConcurrentQueue<string> _lastLog = new();
        private readonly List<string> _faults = [];
        private readonly List<SoakSample> _samples = [];
        private readonly ConcurrentQueue<DiagnosticsReading> _viewLines = new();
        private DiagnosticsReading? _latest;
        private DiagnosticsReading? _start;
        private DiagnosticsReading? _warm;
        private DiagnosticsReading? _end;
        /// <summary>
        /// State per utterance under the key from KeyOf. An entry that still has its default value
        /// was prepared and has had no report yet.
        /// </summary>
        private readonly Dictionary<string, (int Started, int Ended, bool Completed)> _utterances = new(StringComparer.Ordinal);
        /// <summary>
        /// Filled only by interrupted reports, so having a key here means that the view cancelled
        /// the utterance; CleanTurn relies on that.
        /// </summary>
        private readonly Dictionary<string, string> _reasons = new(StringComparer.Ordinal);
        private readonly Dictionary<string, int> _requests = new(StringComparer.Ordinal);
        /// <summary>
        /// Counts each event received by name, the answers to requests as well as unity.ready and
        /// the made-up name for a crash.
        /// </summary>
        private readonly Dictionary<string, int> _answers = new(StringComparer.Ordinal);
        private Process? _app;
        private StreamWriter? _input;
        private long _frames;
        /// <summary>
        /// The newest epoch handed out. Clean turns, most disturbed turns and the epoch update in
        /// Disturb raise it, and stale epochs are reckoned back from it.
        /// </summary>
        private int _epoch;
        private int _turn;
        // No samples before the room is open: the first comes with the first diagnostics line.
        private double _nextSample = double.PositiveInfinity;

        public SoakResult Run()
        {
            // Outside the try, since a failed start leaves no process to stop; from here on the
            // finally ends the child whatever happens.
            StartApp();
            try
            {
                _clock.Start();
                if (!WaitFor(() => _answers.GetValueOrDefault("unity.ready") > 0, 60))
                    Fault("the view never sent unity.ready; its last log lines: " + string.Join(" | ", _lastLog));
                else
                {
                    Request("room.init", RoomInit());
                    if (!WaitFor(() => Answered("room.init"), 60)) Fault("the first room.init was not answered");
                    _start = NextReading();
                    Sample();
                    // Time is looked at only between turns, so a run lasts somewhat longer than
                    // asked. A fault stops the loop because later turns would mostly repeat its
                    // consequences.
                    while (_clock.Elapsed.TotalSeconds < options.Seconds && _faults.Count == 0 && !_app!.HasExited)
                    {
                        // Taken once, at the first turn boundary past a quarter of the run: with
                        // 120 s asked for, the first one at or after 30 s. If it comes back null,
                        // NextReading has already recorded a fault, and the loop ends after this
                        // turn.
                        if (_warm is null && _clock.Elapsed.TotalSeconds >= options.Seconds / 4) _warm = QuietReading();
                        if (_random.Next(100) < 55) CleanTurn();
                        else DisturbedTurn();
                    }
                    // Must come before FinalChecks: its clear, its wait and its pumping give
                    // started utterances and open requests time to get their last reports.
                    _end = QuietReading();
                    FinalChecks();
                }
            }
            finally
            {
                StopApp();
            }
            long completed = 0, interrupted = 0, swept = 0;
            // An utterance with no end report counts as swept. That is legitimate only for one
            // that never started; a started one is also named as a fault by FinalChecks.
            foreach (var (_, u) in _utterances)
            {
                if (u.Completed) completed++;
                else if (u.Ended > 0) interrupted++;
                else swept++;
            }
            return new SoakResult
            {
                Seconds = _clock.Elapsed.TotalSeconds,
                Utterances = _utterances.Count,
                Completed = completed,
                Interrupted = interrupted,
                Swept = swept,
                Frames = _frames,
                Samples = _samples,
                Start = _start,
                Warm = _warm,
                End = _end,
                Faults = _faults,
            };
        }

        private void StartApp()
        {
            // The view runs in the temp folder: a path given relative to here must not change meaning.
            var app = Path.GetFullPath(options.AppPath);
            var dll = app.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
            // A dll cannot be launched itself, so dotnet is the program and the dll becomes its
            // first argument, ahead of the view's own options, which dotnet would otherwise take
            // for itself. The encodings are without a byte order mark, so nothing precedes the
            // first frame.
            var psi = new ProcessStartInfo(dll ? "dotnet" : app)
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                StandardInputEncoding = new UTF8Encoding(false),
                StandardOutputEncoding = new UTF8Encoding(false),
                UseShellExecute = false,
                WorkingDirectory = Path.GetTempPath(),
            };
            if (dll) psi.ArgumentList.Add(app);
            // Info level for the diagnostics lines, which come at the sample interval.
            var every = Math.Max(1, (int)Math.Round(options.SampleSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var a in new[] { "--headless", "--host", "stdio", "--log-level", "info", "--diagnostics-seconds", every }) psi.ArgumentList.Add(a);
            psi.Environment["PETROOM_CONFIG_DIR"] = Path.Combine(Path.GetTempPath(), "petroom-soak-" + Guid.NewGuid().ToString("N"));
            _app = Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + app);
            _input = _app.StandardInput;
            // WriteLine flushes once for each whole frame, so flushing after every partial write
            // would only add work.
            _input.AutoFlush = false;
            // The handlers are attached before reading begins, so no line is missed. Both streams
            // must be read even where their text is of little interest, because a full pipe would
            // block the view.
            _app.OutputDataReceived += (_, e) => Receive(e.Data);
            _app.ErrorDataReceived += (_, e) => ReceiveLog(e.Data);
            _app.BeginOutputReadLine();
            _app.BeginErrorReadLine();
        }

        private void StopApp()
        {
            if (_app is null) return;
            try
            {
                // The end of its input is the view's signal to quit. It gets 15 seconds, after
                // which lingering counts as a fault and the process is killed.
                _input?.Close();
                if (!_app.WaitForExit(15_000))
                {
                    Fault("the view did not end when its input ended");
                    _app.Kill();
                }
            }
            catch (IOException)
            {
                // It had already gone.
            }
            _app.Dispose();
        }

        private void Receive(string? line)
        {
            if (string.IsNullOrEmpty(line)) return;
            try
            {
                // A frame wraps its message twice: "arg" is a string that itself holds JSON. A
                // frame whose arg reads {"event":"unity.ready"} is queued as unity.ready with data
                // "{}". The data is kept as raw text because both documents are disposed on
                // leaving the block.
                using var frame = JsonDocument.Parse(line);
                if (!frame.RootElement.TryGetProperty("arg", out var arg) || arg.ValueKind != JsonValueKind.String) return;
                using var envelope = JsonDocument.Parse(arg.GetString()!);
                var root = envelope.RootElement;
                var name = root.TryGetProperty("event", out var e) ? e.GetString() ?? string.Empty : string.Empty;
                var data = root.TryGetProperty("data", out var d) ? d.GetRawText() : "{}";
                _inbox.Enqueue((name, data));
            }
            catch (JsonException)
            {
                _inbox.Enqueue(("(unreadable)", line));
            }
        }

        private void ReceiveLog(string? line)
        {
            // "hh:mm:ss.fff LEVEL  message"
            if (line is null) return;
            // Diagnostics lines are stamped with this process's clock on arrival, the same clock
            // the samples use, so the two can be compared. They are kept out of the last log
            // lines, where they would push out the messages that explain a failure.
            if (DiagnosticsLine.TryParse(line, out var reading))
            {
                _viewLines.Enqueue(new DiagnosticsReading(_clock.Elapsed.TotalSeconds, reading));
                return;
            }
            _lastLog.Enqueue(line);
            while (_lastLog.Count > 5) _lastLog.TryDequeue(out _);
            var at = line.IndexOf(" ERROR ", StringComparison.Ordinal);
            // The 7 is the length of " ERROR " with both its spaces; TrimStart drops the second
            // space before the message. The crash goes through the inbox instead of calling Fault,
            // because this runs on a callback thread.
            if (at >= 0 && CrashLog.IsCrash(line[(at + 7)..].TrimStart())) _inbox.Enqueue(("(crash)", line));
        }

        /// <summary>Takes in what the view sent and samples it when due; runs for <paramref name="seconds"/> of wall time.</summary>
        private void Pump(double seconds)
        {
            var until = _clock.Elapsed.TotalSeconds + seconds;
            // Drains at least once even for zero seconds, and may overrun by about one sleep of 10
            // ms.
            do
            {
                Drain();
                if (_clock.Elapsed.TotalSeconds >= _nextSample) Sample();
                if (_clock.Elapsed.TotalSeconds >= until) break;
                Thread.Sleep(10);
            }
            while (true);
        }

        private bool WaitFor(Func<bool> condition, double seconds)
        {
            var until = _clock.Elapsed.TotalSeconds + seconds;
            while (_clock.Elapsed.TotalSeconds < until)
            {
                Drain();
                if (_clock.Elapsed.TotalSeconds >= _nextSample) Sample();
                if (condition()) return true;
                if (_app!.HasExited) return false;
                Thread.Sleep(10);
            }
            // One more look after the deadline, so that something received during the last sleep
            // still counts. An exit of the view ends the wait early with false.
            Drain();
            return condition();
        }

        private void Drain()
        {
            while (_viewLines.TryDequeue(out var reading)) _latest = reading;
            while (_inbox.TryDequeue(out var received))
            {
                var (name, data) = received;
                // Counted before the switch, so the comparisons below include the answer in hand.
                // With two room.init requests sent, two successes and one failure make 3 > 2, a
                // fault.
                _answers[name] = _answers.GetValueOrDefault(name) + 1;
                switch (name)
                {
                    case "(crash)":
                        Fault("the view logged an unexpected exception: " + data);
                        break;
                    case "room.ai.chat.audio.play.started" or "room.ai.chat.audio.play.completed" or "room.ai.chat.audio.play.interrupted":
                        Report(name, data);
                        break;
                    case "room.init.success" or "room.init.failed":
                        if (_answers.GetValueOrDefault("room.init.success") + _answers.GetValueOrDefault("room.init.failed") > _requests.GetValueOrDefault("room.init"))
                            Fault("more room.init answers than requests");
                        break;
                    case "room.pet.switch.success" or "room.pet.switch.failed":
                        if (_answers.GetValueOrDefault("room.pet.switch.success") + _answers.GetValueOrDefault("room.pet.switch.failed") > _requests.GetValueOrDefault("room.pet.switch"))
                            Fault("more room.pet.switch answers than requests");
                        break;
                }
            }
        }

        private void Report(string name, string data)
        {
            using var doc = JsonDocument.Parse(data);
            // Has to give the same text as KeyOf: message s3-1 with play order 1 in epoch 7 is
            // "s3-1#1@7". A change to one without the other makes every report look like one for
            // an unknown utterance.
            var key = doc.RootElement.GetProperty("messageId").GetString() + "#" + doc.RootElement.GetProperty("playOrder").GetInt32()
                + "@" + doc.RootElement.GetProperty("epoch").GetInt32();
            if (!_utterances.TryGetValue(key, out var u))
            {
                Fault($"{name} for an utterance never prepared: {key}");
                return;
            }
            if (name.EndsWith(".started", StringComparison.Ordinal))
            {
                // The increment yields the old value, so the first start passes and the second one
                // faults. An interrupted report needs no start before it, unlike a completed one.
                if (u.Started++ > 0 || u.Ended > 0) Fault("started twice or after its end: " + key);
            }
            else
            {
                if (u.Ended++ > 0) Fault("a second end report: " + key);
                if (name.EndsWith(".interrupted", StringComparison.Ordinal))
                    _reasons[key] = doc.RootElement.TryGetProperty("reason", out var reason) ? reason.GetString() ?? string.Empty : string.Empty;
                if (name.EndsWith(".completed", StringComparison.Ordinal))
                {
                    if (u.Started == 0) Fault("completed without a start: " + key);
                    u.Completed = true;
                }
            }
            // The tuple read above is a copy; without this write the counts would be lost.
            _utterances[key] = u;
        }

        /// <summary>
        /// True when every request of this name sent so far has an answer, not just the latest one;
        /// with none sent, 0 &gt;= 0 holds at once.
        /// </summary>
        private bool Answered(string request)
        {
            var answers = AnswerLedger.Answers[request].Sum(a => _answers.GetValueOrDefault(a));
            return answers >= _requests.GetValueOrDefault(request);
        }

        private void FinalChecks()
        {
            foreach (var request in new[] { "room.init", "room.pet.switch" })
                if (!Answered(request)) Fault($"\"{request}\" unanswered: {_requests.GetValueOrDefault(request)} requests");
            foreach (var (key, u) in _utterances)
                if (u.Started > 0 && u.Ended == 0) Fault("started and never ended: " + key);
            ViewChecks();
            // Flatness: every sample after warm-up against the first one after warm-up.
            var warm = _samples.FirstOrDefault(s => s.AtSeconds >= _clock.Elapsed.TotalSeconds / 4).Process;
            if (warm == default) return;
            foreach (var s in _samples.Select(s => s.Process).Where(s => s.AtSeconds > warm.AtSeconds))
            {
                if (s.ResidentBytes > (warm.ResidentBytes * options.MemoryGrowthFactor) + options.MemorySlackBytes)
                    Fault($"resident memory grew from {warm.ResidentBytes / (1024 * 1024)} MiB to {s.ResidentBytes / (1024 * 1024)} MiB at {s.AtSeconds:F0} s");
                if (s.Threads > warm.Threads + options.ThreadSlack)
                    Fault($"threads grew from {warm.Threads} to {s.Threads} at {s.AtSeconds:F0} s");
            }
        }

        /// <summary>The view's own counts: its heap after warm-up stays within bounds, and the quiet room at the end holds no more than after warm-up.</summary>
        private void ViewChecks()
        {
            if (_warm is not { } warm || _end is not { } end) return;
            // With the default options a warm heap of 40 MiB may reach 40 * 1.5 + 16 = 76 MiB.
            // Samples taken during turns are held to it too, and only the first excess is
            // reported, since the later ones tell the same story.
            var bound = (warm.HeapMiB * options.HeapGrowthFactor) + (options.HeapSlackBytes / (1024d * 1024d));
            foreach (var r in _samples.Select(s => s.View).OfType<DiagnosticsReading>().Append(end).Where(r => r.AtSeconds > warm.AtSeconds))
                if (r.HeapMiB > bound)
                {
                    Fault($"the managed heap grew from {warm.HeapMiB:F1} MiB after warm-up to {r.HeapMiB:F1} MiB at {r.AtSeconds:F0} s");
                    break;
                }
            void Leak(string what, int atWarm, int atEnd)
            {
                // No slack here, unlike memory and threads: both counts come from QuietReading,
                // which brings the room to the same state and takes the lower of two readings.
                if (atEnd > atWarm) Fault($"{what} left over in the quiet room: {atEnd} at the end, {atWarm} after warm-up");
            }
            Leak("clips", warm.Line.Clips, end.Line.Clips);
            Leak("chunk streams", warm.Line.Streams, end.Line.Streams);
            Leak("running tasks", warm.Line.Tasks, end.Line.Tasks);
            Leak("objects", warm.Line.Objects, end.Line.Objects);
            Leak("waiting utterances", warm.Line.Queued, end.Line.Queued);
        }

        private void Sample()
        {
            if (ProcessSample.Read(_app!.Id, _clock.Elapsed.TotalSeconds) is { } s)
            {
                var sample = new SoakSample(s, _latest);
                _samples.Add(sample);
                Console.Out.WriteLine("  " + sample);
            }
            // Counted from now, not from the last due time, so a late sample is not followed by a
            // burst. It moves on even when the process could not be read.
            _nextSample = _clock.Elapsed.TotalSeconds + options.SampleSeconds;
        }

        /// <summary>The first diagnostics line the view writes from now on; null when none comes within two intervals.</summary>
        private DiagnosticsReading? NextReading()
        {
            var after = _clock.Elapsed.TotalSeconds;
            // Only a line that arrived after the call counts, not the one already held. At 60 s
            // between lines the wait is at most 130 s.
            if (WaitFor(() => _latest is { } r && r.AtSeconds > after, (2 * options.SampleSeconds) + 10)) return _latest;
            Fault("the view wrote no diagnostics line within two intervals");
            return null;
        }

        /// <summary>
        /// The room brought to the same quiet state each time (speech cleared, the first skin, the same furniture,
        /// nothing said for a while, so every stream and timeout has run out), then the view's counts over its next two
        /// diagnostics lines.
        /// </summary>
        private DiagnosticsReading? QuietReading()
        {
            // A turn left waiting for an earlier play order the host never sent would hold its stream; the host clears it.
            Send("room.ai.chat.audio.clear", "{}");
            Request("room.init", RoomInit());
            if (!WaitFor(() => Answered("room.init"), 30)) Fault("the quiet room's room.init was not answered");
            Pump(8);
            // The pet's idle life starts and ends tasks of its own: the lower of two readings, count by count, is the
            // level a leak would raise.
            if (NextReading() is not { } first || NextReading() is not { } second) return null;
            var (a, b) = (first.Line, second.Line);
            // First reading 52 objects and 3 tasks, second 50 and 4: the result has 50 and 3. Time
            // and heap are the second reading's, and ViewChecks uses that time to pick the samples
            // after warm-up.
            return second with
            {
                Line = b with
                {
                    Objects = Math.Min(a.Objects, b.Objects), Clips = Math.Min(a.Clips, b.Clips), Streams = Math.Min(a.Streams, b.Streams),
                    Tasks = Math.Min(a.Tasks, b.Tasks), Queued = Math.Min(a.Queued, b.Queued),
                },
            };
        }

        private void Fault(string text)
        {
            // Capped at 20, because one cause can show up in hundreds of utterances.
            if (_faults.Count < 20) _faults.Add(text);
        }

        // ---- the host's side ----

        private void CleanTurn()
        {
            // A new epoch for each clean turn lets play orders begin at 1 again and leaves behind
            // whatever a disturbed turn still had waiting.
            _epoch++;
            _turn++;
            var count = 1 + _random.Next(3);
            var keys = new List<string>();
            for (var order = 1; order <= count; order++)
            {
                var message = $"s{_turn}-{order}";
                Prepare(_epoch, order, message);
                Stream(_epoch, order, message, 0.3 + (_random.NextDouble() * 1.2), disturb: false);
                keys.Add(KeyOf(message, order, _epoch));
            }
            // Any end report satisfies this wait, an interrupted one too. The limit grows with the
            // turn: three utterances get 16 s.
            if (WaitFor(() => keys.All(k => _utterances[k].Ended > 0), (count * 2) + 10)) return;
            // The view may still cancel an utterance of its own accord (its audio stopped, ran dry or timed out under
            // load); the waiting rest of that turn then goes with it, unreported by design.
            var cancelled = keys.FindIndex(k => _reasons.ContainsKey(k));
            // If the second of three was interrupted, a silent third is excused, but a silent
            // first is still a fault. With no interruption the index is -1 and nobody is excused.
            for (var i = 0; i < keys.Count; i++)
            {
                if (_utterances[keys[i]].Ended > 0 || (cancelled >= 0 && i > cancelled)) continue;
                var outcomes = string.Join(", ", keys.Select(k => k + " " + (_utterances[k].Completed ? "completed" : _reasons.GetValueOrDefault(k, "no report"))));
                Fault("an undisturbed utterance got no end report: " + keys[i] + " (turn: " + outcomes + ")");
            }
        }

        private void DisturbedTurn()
        {
            _turn++;
            var choice = _random.Next(10);
            // Mostly a new epoch; sometimes a stale one, sometimes more of the same.
            var epoch = choice < 7 ? ++_epoch : choice < 9 ? Math.Max(1, _epoch - 2) : _epoch;
            var count = 1 + _random.Next(3);
            for (var order = 1; order <= count; order++)
            {
                var message = $"d{_turn}-{order}";
                Prepare(epoch, order, message);
                Stream(epoch, order, message, 0.3 + (_random.NextDouble() * 1.5), disturb: true);
            }
            // Does not wait for the speech to end, so the next turn may cut into it. Nothing is
            // judged here; Report and FinalChecks hold the rules for these utterances.
            Pump(_random.NextDouble() * 1.5);
        }

        private void Prepare(int epoch, int order, string message)
        {
            // Makes the key known, so that Report accepts it and CleanTurn can look it up. The
            // turn number in the message id keeps keys from ever meeting again.
            _utterances.TryAdd(KeyOf(message, order, epoch), default);
            Send("room.ai.chat.audio.play.prepare",
                $$"""{"roomUserId":"{{Owner}}","visitorUserId":"{{Owner}}","epoch":{{epoch}},"messageId":"{{message}}","speakerId":"{{Owner}}","speakerRole":"my_pet","action":"happy_talk","playOrder":{{order}},"content":"第{{order}}句"}""");
        }

        /// <summary>The audio of one utterance in 0.1 s chunks, about twice as fast as it plays.</summary>
        private void Stream(int epoch, int order, string message, double seconds, bool disturb)
        {
            // A length of 0.95 s gives 9 chunks, the fraction being dropped. Each is 800 samples,
            // or 0.1 s of sound, sent every 0.05 s, and the last alone is marked final, which
            // closes the utterance.
            var chunks = Math.Max(1, (int)(seconds * 10));
            for (var i = 0; i < chunks; i++)
            {
                var final = i == chunks - 1;
                Send("room.ai.chat.audio.chunk", Chunk(epoch, order, message, Pcm(Rate / 10), final));
                if (disturb && _random.Next(12) == 0) Disturb(epoch, message);
                Pump(0.05);
            }
        }

        private void Disturb(int epoch, string message)
        {
            switch (_random.Next(10))
            {
                case 0:
                    Send("room.ai.chat.audio.interrupt", _random.Next(2) == 0 ? $$"""{"epoch":{{epoch}},"reason":"user_speaking"}""" : "{}");
                    break;
                case 1:
                    Send("room.ai.chat.audio.clear", "{}");
                    break;
                case 2:
                    Send("room.ai.chat.audio.play.stop", $$"""{"messageId":"{{message}}"}""");
                    break;
                case 3:
                    // Malformed audio: not base64, and an odd byte count.
                    Send("room.ai.chat.audio.chunk", Chunk(epoch, 1, message, _random.Next(2) == 0 ? "@@@@" : "QQ==", false));
                    break;
                case 4:
                    // This message id is never prepared, so any playback report for it would be
                    // caught in Report as an unknown utterance.
                    Send("room.ai.chat.audio.chunk", Chunk(Math.Max(1, epoch - 3), 1, "stale-" + message, Pcm(Rate / 10), true));
                    break;
                case 5:
                    Request("room.pet.switch", $$"""{"roomUserId":"{{Owner}}","targetUserId":"{{Owner}}","petId":"{{Skins[_random.Next(Skins.Length)]}}"}""");
                    break;
                case 6:
                    Request("room.init", RoomInit());
                    break;
                case 7:
                    Send("room.furniture.updated", FurnitureUpdate());
                    break;
                case 8:
                    // Raises the shared epoch while Stream goes on sending the rest of the turn
                    // under the old one, so its remaining chunks arrive late on purpose.
                    Send("room.ai.chat.epoch.updated", $$"""{"roomUserId":"{{Owner}}","visitorUserId":"{{Owner}}","epoch":{{++_epoch}}}""");
                    break;
                default:
                    // A frame cut off in the middle of its JSON; the newline still ends it, so the
                    // next frame starts cleanly.
                    WriteLine("{\"event\":\"room.ai.chat.audio.chunk\",\"data\":{\"epoch\":");
                    break;
            }
        }

        private static string KeyOf(string message, int order, int epoch) => message + "#" + order + "@" + epoch;

        private string Pcm(int samples)
        {
            var bytes = new byte[samples * 2];
            for (var i = 0; i < samples; i++)
                BitConverter.TryWriteBytes(bytes.AsSpan(i * 2), (short)(Math.Sin(i * 0.07) * 6000 * (0.5 + _random.NextDouble() * 0.5)));
            return Convert.ToBase64String(bytes);
        }

        private static string Chunk(int epoch, int order, string message, string b64, bool final)
            => $$"""{"roomUserId":"{{Owner}}","visitorUserId":"{{Owner}}","epoch":{{epoch}},"messageId":"{{message}}","speakerId":"{{Owner}}","speakerRole":"my_pet","playOrder":{{order}},"audioText":"","audioB64":"{{b64}}","sampleRate":{{Rate}},"format":"pcm","final":{{(final ? "true" : "false")}}}""";

        private string RoomInit()
            => $$"""{"roomUserId":"{{Owner}}","currentUserId":"{{Owner}}","mode":"owner","epoch":{{_epoch}},"furnitureList":{{FurnitureList()}},"actors":[{"actorUserId":"{{Owner}}","petId":"default_b","petName":"团团","level":2}]}""";

        private string FurnitureUpdate() => $$"""{"roomUserId":"{{Owner}}","furnitureList":{{FurnitureList()}}}""";

        private string FurnitureList()
        {
            var x = (_random.NextDouble() * 2) - 1;
            // Three dollar signs, because the nested objects end in "}}", which would clash with
            // two-brace placeholders.
            return $$$"""[{"furnitureId":"sofa_002","furnitureType":"Sofa","position":{"x":{{{x:F2}}},"y":0,"z":1.5},"rotation":{"x":0,"y":90,"z":0},"scale":{"x":1,"y":1,"z":1}},{"furnitureId":"chair_001","furnitureType":"Chair","position":{"x":-1.2,"y":0,"z":{{{-x:F2}}}},"rotation":{"x":0,"y":0,"z":0},"scale":{"x":1,"y":1,"z":1}}]""";
        }

        private void Request(string name, string data)
        {
            // Events whose answers are counted must go out through here; sent with Send alone,
            // their answers would outnumber the requests and Drain would fault.
            _requests[name] = _requests.GetValueOrDefault(name) + 1;
            Send(name, data);
        }

        /// <summary>
        /// The data is pasted in as it stands, so it must be valid JSON and free of line breaks,
        /// since a newline ends the frame.
        /// </summary>
        private void Send(string name, string data) => WriteLine("{\"event\":\"" + name + "\",\"data\":" + data + "}");

        private void WriteLine(string line)
        {
            try
            {
                _input!.Write(line);
                _input.Write('\n');
                _input.Flush();
                _frames++;
            }
            catch (IOException ex)
            {
                Fault("the view stopped reading: " + ex.Message);
            }
        }
    }
}
