using System.Runtime.CompilerServices;

namespace Gorvane.Tests;

public class NamespaceRuleTests
{
    private static readonly string[] Subsystems = { "foundation", "protocol", "engine", "client", "screen", "board", "online", "offline" };

    [Fact]
    public void Every_game_class_is_in_the_namespace_of_its_subsystem_folder_or_its_art_folder()
    {
        // A subsystem's art/ folder (its own models and pictures) keeps its many small builders apart.
        var allowed = Subsystems.SelectMany(s => new[] { "Gorvane." + s, "Gorvane." + s + ".art" }).ToHashSet();
        var wrong = typeof(foundation.Utils).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.FullName!.StartsWith("<", StringComparison.Ordinal) && !(t.Namespace ?? "").StartsWith("System", StringComparison.Ordinal) && !(t.Namespace ?? "").StartsWith("Microsoft", StringComparison.Ordinal))
            .Where(t => !allowed.Contains(t.Namespace ?? ""))
            .Select(t => t.FullName).OrderBy(n => n).ToList();
        Assert.True(wrong.Count == 0, "outside a subsystem namespace: " + string.Join(", ", wrong));
    }
}
