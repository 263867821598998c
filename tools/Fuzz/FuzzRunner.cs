/*
 * Drives a fuzz target and turns what happens into one FuzzResult. Run loads the corpus, starts a
 * worker thread and polls it, while the worker brackets each input with Begin and End. Those two
 * publish the start time from which the polling thread detects a hang. The worker stops at its
 * first finding, and Result then gathers the counters under the lock they are updated under. The
 * dispatch loop also settles its room at intervals and replaces it after a set number of inputs.
 */
using System.Diagnostics;
using PetRoom.Engine;

namespace PetRoom.Fuzz;

/// <summary>
/// Runs one target on a worker thread until its time or count is up or it finds something; the calling thread is the
/// watchdog that calls an input a hang once it runs past the time limit. The managed heap is measured after a full
/// collection at every checkpoint and must stay under its bound.
/// </summary>
public static class FuzzRunner
{
    /// <summary>
    /// Applies to the frame target only; the dispatch target takes its checkpoints when it settles.
    /// Each checkpoint forces a full collection, so a smaller number slows the run.
    /// </summary>
    private const int FrameCheckpointEvery = 20_000;

    public static FuzzResult Run(FuzzOptions options)
    {
        // Loaded on the calling thread, so an empty corpus throws to the caller instead of ending
        // the process from the worker.
        var corpus = Corpus.Load(options.CorpusFolder);
        var state = new RunState(options);
        // The 64 MiB stack leaves room for deep recursion on nested input; a stack overflow cannot
        // be caught and would take the process down with the finding.
        var worker = new Thread(() => state.Work(corpus), 64 * 1024 * 1024) { IsBackground = true, Name = "fuzz " + options.Target };
        worker.Start();
        // The join doubles as the poll interval: it returns at once when the worker ends, and a
        // hang is noticed up to about 100 ms after the limit.
        while (!worker.Join(100))
        {
            if (state.CurrentInputMilliseconds() <= options.TimeoutMilliseconds) continue;
            // The stuck thread cannot be stopped; it is left behind as a background thread.
            return state.Result(hang: true);
        }
        return state.Result(hang: false);
    }

    private sealed class RunState(FuzzOptions options)
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly Lock _lock = new();
        /// <summary>
        /// Clock reading at which the current input began, or -1 while none is running. Both
        /// threads use it, hence the Interlocked access.
        /// </summary>
        private long _inputStarted = -1;
        private long _executions;
        private long _crashes;
        private long _faults;
        private long _peakHeap;
        private long _peakWorkingSet;
        private long _requests;
        private long _prepared;
        private long _reports;
        private string? _finding;
        private string? _findingInput;
        /// <summary>
        /// Builds the text of the latest input, and is called only for a finding or a hang, so
        /// ordinary inputs cost no formatting.
        /// </summary>
        private Func<string>? _pendingInput;

        public long CurrentInputMilliseconds()
        {
            // Read once, because the worker may reset it to -1 between the test and the
            // subtraction. A start of 5000 with the clock at 5250 gives 250.
            var started = Interlocked.Read(ref _inputStarted);
            return started < 0 ? 0 : _clock.ElapsedMilliseconds - started;
        }

        /// <summary>
        /// A bound of 0 is switched off; with both at 0 the run goes on until something is found.
        /// </summary>
        private bool Done(long executions)
            => (options.Executions > 0 && executions >= options.Executions) || (options.Seconds > 0 && _clock.Elapsed.TotalSeconds >= options.Seconds);

        public void Work(Corpus corpus)
        {
            // The log level and sinks are shared by the whole process, so the finally block puts
            // back what is changed here.
            var previous = Log.MinimumLevel;
            var crashLog = new CrashLog();
            Log.MinimumLevel = LogLevel.Error;
            Log.AddSink(crashLog);
            try
            {
                if (options.Target == "dispatch") WorkDispatch(corpus, crashLog);
                else WorkFrames(corpus);
            }
            finally
            {
                Log.RemoveSink(crashLog);
                Log.MinimumLevel = previous;
                // A crash returns without reaching End, so the start time may still be set;
                // clearing it stops the watchdog from counting a finished input as running.
                Interlocked.Exchange(ref _inputStarted, -1);
            }
        }

        private void WorkFrames(Corpus corpus)
        {
            var mutator = new Mutator(options.Seed);
            var target = new FrameTarget(corpus, mutator);
            for (long n = 0; !Done(n); n++)
            {
                var (bytes, cap) = target.NextInput();
                // The cap is part of the input: the same bytes can behave differently under
                // another one.
                Begin(() => System.Text.Encoding.UTF8.GetString(bytes) + "\n# cap " + cap);
                string? fault;
                try
                {
                    fault = FrameTarget.Run(bytes, cap);
                }
                #pragma warning disable CA1031 // a crash of the target is what the fuzzer looks for
                catch (Exception ex)
                #pragma warning restore CA1031
                {
                    Found(ref _crashes, ex.ToString());
                    return;
                }
                // Comes before the checkpoint, so the forced collection is not charged to the
                // input's time limit.
                End(n + 1);
                if (fault is not null)
                {
                    Found(ref _faults, fault);
                    return;
                }
                if ((n + 1) % FrameCheckpointEvery == 0 && !Checkpoint()) return;
            }
            // Gives runs shorter than one checkpoint interval a memory figure too.
            Checkpoint();
        }

        private void WorkDispatch(Corpus corpus, CrashLog crashLog)
        {
            var mutator = new Mutator(options.Seed);
            var target = new DispatchTarget();
            var session = new SessionScript(corpus, mutator);
            long roomStart = 0;
            try
            {
                for (long n = 0; !Done(n); n++)
                {
                    if (n - roomStart >= options.RoomEvery)
                    {
                        // The counts live in the target and start again with a new one, so they
                        // are added to the totals before it is replaced.
                        Tally(target);
                        target.Dispose();
                        target = new DispatchTarget();
                        roomStart = n;
                    }
                    var (envelope, frames) = session.Next();
                    Begin(() => envelope);
                    string? fault;
                    try
                    {
                        fault = target.Run(envelope, frames);
                        // Settling runs inside the same Begin and End, so input and settling share
                        // one time limit. With an interval of 300 it first happens at n = 299.
                        if (fault is null && (n + 1) % options.SettleEvery == 0) fault = target.Settle();
                    }
                    #pragma warning disable CA1031 // a crash of the target is what the fuzzer looks for
                    catch (Exception ex)
                    #pragma warning restore CA1031
                    {
                        Found(ref _crashes, ex.ToString());
                        return;
                    }
                    End(n + 1);
                    // Exceptions caught inside the view never reach the catch above and show only
                    // in the log. This test precedes the fault test, so a logged crash wins when
                    // both occur.
                    if (crashLog.TakeFirst() is { } logged)
                    {
                        Found(ref _crashes, logged);
                        return;
                    }
                    if (fault is not null)
                    {
                        Found(ref _faults, fault);
                        return;
                    }
                    if ((n + 1) % options.SettleEvery == 0 && !Checkpoint()) return;
                }
                // Checks the requests made since the last periodic settling, which would otherwise
                // go unexamined.
                Begin(() => "(settling)");
                var last = target.Settle();
                // Passes the stored count back unchanged, as settling is not an input.
                End(Interlocked.Read(ref _executions));
                if (last is not null) Found(ref _faults, last);
                else Checkpoint();
            }
            finally
            {
                // Reached on every way out of the loop, so the room in use at the end is counted
                // as well.
                Tally(target);
                target.Dispose();
            }
        }

        private void Tally(DispatchTarget target)
        {
            lock (_lock)
            {
                _requests += target.Requests;
                _prepared += target.Prepared;
                _reports += target.Reports;
            }
        }

        private void Begin(Func<string> input)
        {
            // Set before the start time, so a watchdog that sees the new start does not pair it
            // with the previous input.
            _pendingInput = input;
            Interlocked.Exchange(ref _inputStarted, _clock.ElapsedMilliseconds);
        }

        private void End(long executions)
        {
            Interlocked.Exchange(ref _inputStarted, -1);
            Interlocked.Exchange(ref _executions, executions);
        }

        private void Found(ref long counter, string finding)
        {
            lock (_lock)
            {
                // The counter is one of the fields Result reads, so it is raised under the lock.
                // Only the first finding and its input are kept; for a memory finding that is the
                // last input begun, which need not be the cause.
                counter++;
                _finding ??= finding;
                _findingInput ??= _pendingInput?.Invoke();
            }
        }

        /// <summary>Measures memory; false (a finding) when the heap is over its bound.</summary>
        private bool Checkpoint()
        {
            // Collecting first leaves out garbage, so growth here means objects that are still
            // reachable.
            var heap = GC.GetTotalMemory(forceFullCollection: true);
            using var self = Process.GetCurrentProcess();
            lock (_lock)
            {
                _peakHeap = Math.Max(_peakHeap, heap);
                _peakWorkingSet = Math.Max(_peakWorkingSet, self.WorkingSet64);
            }
            // A heap exactly at the bound passes; 1024 MiB is 1,073,741,824 bytes.
            if (heap <= options.MaxHeapMegabytes * 1024 * 1024) return true;
            Found(ref _faults, $"managed heap {heap / (1024 * 1024)} MiB over the bound of {options.MaxHeapMegabytes} MiB");
            return false;
        }

        public FuzzResult Result(bool hang)
        {
            // Needed even at the end, because after a hang the worker may still be running.
            lock (_lock)
            {
                var input = _findingInput;
                var finding = _finding;
                if (hang)
                {
                    // A finding already recorded takes precedence over the hang text, though the
                    // hang is still counted.
                    finding ??= $"an input ran longer than {options.TimeoutMilliseconds} ms";
                    input ??= _pendingInput?.Invoke();
                }
                var result = new FuzzResult
                {
                    Target = options.Target,
                    Seed = options.Seed,
                    Executions = Interlocked.Read(ref _executions),
                    Crashes = _crashes,
                    Hangs = hang ? 1 : 0,
                    Faults = _faults,
                    Requests = _requests,
                    PreparedUtterances = _prepared,
                    Reports = _reports,
                    Seconds = _clock.Elapsed.TotalSeconds,
                    PeakHeapBytes = _peakHeap,
                    PeakWorkingSetBytes = _peakWorkingSet,
                    Finding = finding,
                    FindingInput = input,
                };
                if (finding is not null && options.FindingsFolder is { } folder)
                {
                    Directory.CreateDirectory(folder);
                    // Named by target and seed, so a rerun with the same pair overwrites the
                    // earlier file.
                    File.WriteAllText(Path.Combine(folder, $"{options.Target}-seed{options.Seed}.txt"), finding + "\n---\n" + input + "\n");
                }
                return result;
            }
        }
    }
}
