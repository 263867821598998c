/*
 * Fills one world with small behaviours and coroutines and times a single 1/60 s step of it.
 * Spinner and Mover load the Update and LateUpdate passes, while Ticker keeps coroutines waiting
 * in four different ways. Setup creates them all once, and Frame only steps the world, so the
 * population stays the same between calls.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using PetRoom.Engine;

namespace PetRoom.Benchmarks;

/// <summary>One frame of a busy world: 2,000 behaviours that update and 200 running tasks.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark : WorldBenchmark
{
    private World _world = null!;

    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected override void Update()
        {
            _angle += 90f * Time.DeltaTime;
            // One subtraction is enough because a step is small: 90 degrees a second over 1/60 s
            // adds 1.5 degrees.
            if (_angle > 360f) _angle -= 360f;
        }
    }

    private sealed class Mover : Behaviour
    {
        protected override void LateUpdate() => Transform.LocalPosition += new Vector3(0f, 0f, 0.001f);
    }

    private sealed class Ticker : Behaviour
    {
        private static readonly WaitForSeconds Short = new(0.05f);
        private static readonly WaitForSecondsRealtime ShortReal = new(0.05f);
        public int Ticks;

        public IEnumerator Loop(int kind)
        {
            while (true)
            {
                Ticks++;
                // Setup passes kinds 0 to 199, so each of the four waits gets 50 coroutines; kind
                // 6, for example, gives 2 and waits in real time.
                switch (kind % 4)
                {
                    case 0: yield return null; break;
                    case 1: yield return Short; break;
                    case 2: yield return ShortReal; break;
                    default: yield return WaitForEndOfFrame.Instance; break;
                }
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new ManualClock());
        for (var i = 0; i < 2000; i++)
        {
            var go = new GameObject($"b{i}");
            go.AddComponent<Spinner>();
            // Every tenth object carries both behaviours, which makes 200 Movers beside 2,000
            // Spinners.
            if (i % 10 == 0) go.AddComponent<Mover>();
        }
        for (var i = 0; i < 200; i++)
        {
            var t = new GameObject($"t{i}").AddComponent<Ticker>();
            t.StartCoroutine(t.Loop(i));
        }
        // Warm up so every Start has run and lists have settled.
        _world.StepFrames(10);
    }

    protected override World? OwnedWorld => _world;

    [Benchmark(Description = "frame: 2,000 behaviours + 200 tasks")]
    public void Frame()
    {
        _world.MakeCurrent();
        _world.Step(1d / 60d);
    }
}
