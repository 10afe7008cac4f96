/*
 * Measures the frame loop's cost per component update and routine resume. Setup fills a fresh
 * runtime with spinners, whose routines begin in OnStart, and steps it ten times so that start-up
 * work stays out of the timing. Frame then repeats the same step.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Highbar.Engine.Core;

namespace Highbar.Bench;

/// <summary>One frame of 1,000 objects, each with a per-frame component running a routine.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private EngineRuntime runtime = null!;

    private sealed class Spinner : Component
    {
        public float Angle;
        protected override void OnStart() => StartRoutine(Tick());
        protected override void OnUpdate() => Angle += Time.DeltaTime;

        private IEnumerator Tick()
        {
            while (true)
            {
                // Offsets the growth in OnUpdate: at 1/60 a frame the angle levels off near 16.7.
                Angle *= 0.999f;
                yield return null;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        runtime = EngineRuntime.Reset();
        for (int i = 0; i < 1000; i++) new SceneObject("spinner " + i).AddComponent<Spinner>();
        for (int i = 0; i < 10; i++) runtime.Step(1.0 / 60.0); // starts, list growth
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Reset();

    [Benchmark]
    public void Frame() => runtime.Step(1.0 / 60.0);
}
