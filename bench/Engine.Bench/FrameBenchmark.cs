using BenchmarkDotNet.Attributes;
using Engine;

namespace Engine.Bench;

/// <summary>One headless frame of <see cref="BusyScene"/>, after it has warmed up (lists grown, every tween started).</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private BusyScene _scene = null!;

    /// <summary>With true, every object's world matrix is also brought up to date each frame, as drawing would.</summary>
    [Params(false, true)]
    public bool WorldMatrices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new BusyScene(WorldMatrices);
        for (int i = 0; i < 120; i++) _scene.Runtime.Step(1f / 60f);
        if (TweenManager.Of(_scene.Runtime).ActiveCount != BusyScene.Tweens)
            throw new InvalidOperationException("The tweens of the busy scene stopped while warming up.");
        if (RoutineScheduler.Of(_scene.Runtime).RunningCount != BusyScene.Routines)
            throw new InvalidOperationException("The routines of the busy scene stopped while warming up.");
    }

    [Benchmark]
    public void Frame()
    {
        _scene.Runtime.MakeCurrent();
        _scene.Runtime.Step(1f / 60f);
    }
}
