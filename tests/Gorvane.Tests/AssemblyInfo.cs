// The game's singletons are process-wide: test classes that use them share one collection and run one at
// a time. A class that shares no static names a collection of its own (see Isolated) and runs beside it;
// any other [Collection] name would run beside it too, so classes that share statics name none.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, DisableTestParallelization = false)]

namespace Gorvane.Tests;

/// <summary>Collection names of the test classes that share no static with any other.</summary>
internal static class Isolated
{
    public const string Fuzz = "isolated: fuzz";
}
