using System.Diagnostics;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Desktop;

/// <summary>
/// Writes the view's own counts (managed heap, collections, live objects, clips, chunk streams, running tasks, waiting
/// utterances, threads, frame rate and longest frame) as one Info line every so many seconds of real time, for
/// whoever watches a long run. Reads only; never forces a collection.
/// </summary>
internal sealed class ViewDiagnostics
{
    private readonly World _world;
    private readonly TimeProvider _time;
    private readonly long _interval;
    private long _lineStart;
    private long _lastFrame;
    private long _longest;
    private int _frames;

    public ViewDiagnostics(World world, double intervalSeconds, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(intervalSeconds, 0);
        _world = world;
        _time = time ?? TimeProvider.System;
        _interval = (long)(intervalSeconds * _time.TimestampFrequency);
        _lineStart = _lastFrame = _time.GetTimestamp();
    }

    /// <summary>Call once at the start of every frame; writes the line when its time has come.</summary>
    public void FrameStarted()
    {
        var now = _time.GetTimestamp();
        _longest = Math.Max(_longest, now - _lastFrame);
        _lastFrame = now;
        _frames++;
        if (now - _lineStart < _interval) return;
        Log.Info(Read(now).ToString());
        _lineStart = now;
        _longest = 0;
        _frames = 0;
    }

    /// <summary>The counts now, with the frame rate and longest frame since the last line.</summary>
    internal DiagnosticsLine Read(long now)
    {
        var seconds = (double)(now - _lineStart) / _time.TimestampFrequency;
        using var process = Process.GetCurrentProcess();
        return new DiagnosticsLine(
            HeapMiB: GC.GetTotalMemory(forceFullCollection: false) / (1024d * 1024d),
            LastGcMiB: GC.GetGCMemoryInfo().HeapSizeBytes / (1024d * 1024d),
            Gen0: GC.CollectionCount(0),
            Gen1: GC.CollectionCount(1),
            Gen2: GC.CollectionCount(2),
            Objects: _world.Objects.Count,
            Clips: LiveClips(_world),
            Streams: _world.GetSingleton<AudioChunkBuffer>()?.StreamCount ?? 0,
            Tasks: _world.RunningTaskCount,
            Queued: _world.GetSingleton<PlaybackQueue>()?.Queue.Count ?? 0,
            Threads: process.Threads.Count,
            FramesPerSecond: seconds > 0 ? _frames / seconds : 0,
            LongestMs: _longest * 1000d / _time.TimestampFrequency);
    }

    /// <summary>Clips still loaded on the world's audio sources, active or not (one clip on two sources counts once).</summary>
    internal static int LiveClips(World world)
    {
        var clips = new HashSet<AudioClip>(ReferenceEqualityComparer.Instance);
        foreach (var source in world.FindObjectsOfType<AudioSource>(includeInactive: true))
            if (source.Clip is { LoadState: AudioClipLoadState.Loaded } clip) clips.Add(clip);
        return clips.Count;
    }
}
