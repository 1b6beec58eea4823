using BenchmarkDotNet.Attributes;
using Gorvane.Platform.Core;

namespace Gorvane.Bench;

/// <summary>One frame of the loop over 10,000 objects, each with a behaviour that moves it. Divide by <see cref="Objects"/> for ns per object.</summary>
[MemoryDiagnoser]
public class FrameUpdateBench
{
    public const int Objects = 10_000;
    private HeadlessHost _host = null!;

    private sealed class Spinner : Behaviour
    {
        private float _angle;
        protected override void Update()
        {
            _angle += Time.DeltaTime * 90f;
            Transform.LocalPosition = new System.Numerics.Vector3(_angle, 0, 0);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.BuildScene("bench-frame", _ =>
        {
            var root = new GameObject("Root");
            for (var i = 0; i < Objects; i++) new GameObject("O" + i, root.Transform).AddComponent<Spinner>();
        });
        _host.Step(2);
    }

    [Benchmark(OperationsPerInvoke = Objects)]
    public void OneFrame() => _host.Step();
}
