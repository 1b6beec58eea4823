using Gorvane.Platform.Core;

namespace Gorvane.Platform.Tests.Core;

public class FrameSystemTests
{
    private sealed class Counting : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Late;
        public int Order { get; init; }
        public int Runs;
        public Action<Engine>? OnRun;
        public void Run(Engine engine) { Runs++; OnRun?.Invoke(engine); }
    }

    [Fact]
    public void SystemAddedWhileSystemsRunMakesNoneRunTwice()
    {
        var engine = new Engine(new VirtualClock());
        var early = new Counting { Order = -10 };
        var second = new Counting { Order = 20 };
        var first = new Counting { Order = 10 };
        first.OnRun = e => e.Systems.Add(early); // lands before 'first' in the list
        engine.Systems.Add(first);
        engine.Systems.Add(second);

        engine.RunFrame();

        Assert.Equal(1, first.Runs);
        Assert.Equal(1, second.Runs);
        engine.RunFrame();
        Assert.Equal(2, first.Runs);
        Assert.Equal(1, early.Runs);
    }
}
