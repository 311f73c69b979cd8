using BenchmarkDotNet.Attributes;
using Dating.Platform;

namespace Dating.Bench.Platform;

/// <summary>
/// The frame loop's cost for a scene of 2,000 shown objects with an every-frame step each, beside a plain loop
/// making 2,000 no-op virtual calls (the floor any per-object dispatch pays).
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private const int Objects = 2000;
    private Runtime runtime = null!;
    private DebugLog log = null!;
    private ManualClock clock = null!;
    private Step[] plain = [];

    /// <summary>Builds the scene and runs its first frame (the Starts) outside the measurement.</summary>
    [GlobalSetup]
    public void Setup()
    {
        clock = new ManualClock();
        log = new DebugLog(null, null);
        runtime = new Runtime(new RuntimeServices(clock, log));
        runtime.Scenes.AddToBuild("bench", s =>
        {
            var root = s.CreateRoot("root");
            for (var i = 0; i < Objects; i++)
            {
                root.AddChild($"o{i}").AddComponent<Stepper>();
            }
        });
        runtime.Scenes.Load("bench");
        runtime.Step();
        plain = [.. Enumerable.Range(0, Objects).Select(i => i % 2 == 0 ? new Step() : new OtherStep())];
    }

    /// <summary>Releases the runtime.</summary>
    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    /// <summary>2,000 no-op virtual calls.</summary>
    [Benchmark(Baseline = true)]
    public void EmptyLoop()
    {
        var steps = plain;
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i].Run();
        }
    }

    /// <summary>One frame of the runtime over the scene.</summary>
    [Benchmark]
    public void Frame()
    {
        clock.Advance(1.0 / 60);
        runtime.Step();
    }

    /// <summary>A component with an every-frame step.</summary>
    public sealed class Stepper : Component
    {
        /// <summary>Frames seen.</summary>
        public int Frames;

        /// <inheritdoc />
        protected internal override void Update() => Frames++;
    }

    /// <summary>The baseline's virtual method.</summary>
    public class Step
    {
        /// <summary>Does nothing.</summary>
        public virtual void Run()
        {
        }
    }

    /// <summary>A second override, so the calls stay virtual.</summary>
    public sealed class OtherStep : Step
    {
        /// <inheritdoc />
        public override void Run()
        {
        }
    }
}
