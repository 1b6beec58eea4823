/*
 * Reads the board's source files for partial methods declared without a body and asks the compiled
 * assembly, by reflection, whether a method of that name and parameter count exists.
 * `boardSources` finds the folder, `declared` turns each text into hooks, and `implemented` checks
 * them against the class. The first test proves the reader and the check on small samples; the
 * second runs them over the real sources, so it needs the source tree above the test's output
 * folder.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Gorvane.board;

namespace Gorvane.Tests.Board;

/// <summary>
/// A partial method that no file implements is removed by the compiler, and every call to it silently does
/// nothing. So each partial hook declared in the board's sources must exist in the compiled class.
/// </summary>
public partial class PartialHookTests
{
    private sealed partial class Sample
    {
        /// <summary>
        /// One hook gets a body and the other does not, so that both answers of `implemented` can
        /// be tested on compiled code.
        /// </summary>
        partial void withBody(int n);
        partial void withoutBody(int n);
        partial void withBody(int n) { }
    }

    /// <summary>
    /// Anchored to the start of the line: a class that is indented, such as a nested one, is not
    /// taken as the owner of hooks.
    /// </summary>
    private static readonly Regex ClassLine = new(@"^(?:public |internal )?(?:sealed |static |abstract )*partial class (\w+)", RegexOptions.Compiled);
    /// <summary>
    /// The semicolon must follow the closing bracket, which passes over a block or `=&gt;` body.
    /// The whole declaration has to stand on one indented line.
    /// </summary>
    private static readonly Regex Declaration = new(@"^\s+partial void (\w+)\(([^)]*)\);", RegexOptions.Compiled);

    /// <summary>The bodiless partial declarations of a source text: class, hook name and parameter count.</summary>
    public static List<(string cls, string name, int parameters)> declared(string source)
    {
        var found = new List<(string, string, int)>();
        // Stays set from line to line, so a hook belongs to the last class line above it; hooks
        // before any class line are skipped.
        string? cls = null;
        foreach (var line in source.Split('\n'))
        {
            var c = ClassLine.Match(line);
            if (c.Success) cls = c.Groups[1].Value;
            var d = Declaration.Match(line);
            if (!d.Success || cls == null) continue;
            var args = d.Groups[2].Value.Trim();
            // Splitting an empty string still yields one element, so an empty list is counted as 0
            // by hand. Otherwise commas separate: "int a, int b" gives 2.
            found.Add((cls, d.Groups[1].Value, args.Length == 0 ? 0 : args.Split(',').Length));
        }
        return found;
    }

    /// <summary>
    /// Partial hooks are private by default, hence `NonPublic`; `DeclaredOnly` keeps an inherited
    /// method of the same name from passing for the body.
    /// </summary>
    private static bool implemented(Type type, string name, int parameters)
        => type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly)
            .Any(m => m.Name == name && m.GetParameters().Length == parameters);

    private static string boardSources()
    {
        // Climbs from the output folder until the solution file appears; at the drive's root the
        // parent is null and the assertion fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Gorvane.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "src", "Gorvane", "board");
    }

    [Fact]
    public void The_reader_finds_a_bodiless_hook_and_passes_over_a_body_and_other_members()
    {
        // The raw string drops the indentation of its closing quotes, so the class lines begin at
        // column 0 as `ClassLine` demands.
        const string sample = """
            public partial class GorvaneScene
            {
                partial void onMoneyFly(GameObject stack, Vector3 from, Vector3 to, int rent);
                partial void onRentBurst(PlayerVO loser) => playParticle(loser);
                public void applyStart(StartCmd cmd) => turn.onStart(cmd);
                partial void onSeatOut();
            }
            public sealed partial class BoardMotion
            {
                partial void onWalked(int square);
            }
            """;
        Assert.Equal(new[] { ("GorvaneScene", "onMoneyFly", 4), ("GorvaneScene", "onSeatOut", 0), ("BoardMotion", "onWalked", 1) }, declared(sample));
        // A hook without a body is missing from the compiled class; one with a body is there.
        Assert.False(implemented(typeof(Sample), "withoutBody", 1));
        Assert.True(implemented(typeof(Sample), "withBody", 1));
    }

    [Fact]
    public void Every_partial_hook_declared_on_the_board_has_a_body()
    {
        var assembly = typeof(GorvaneScene).Assembly;
        var missing = new List<string>();
        foreach (var file in Directory.EnumerateFiles(boardSources(), "*.cs", SearchOption.AllDirectories))
        {
            foreach (var (cls, name, parameters) in declared(File.ReadAllText(file)))
            {
                var type = assembly.GetTypes().FirstOrDefault(t => t.Name == cls && t.Namespace == "Gorvane.board");
                // An unknown class stops the test at once, while missing bodies are gathered and
                // reported together.
                Assert.True(type != null, "no board class " + cls + " for " + Path.GetFileName(file));
                if (!implemented(type!, name, parameters)) missing.Add(cls + "." + name + " (" + Path.GetFileName(file) + ")");
            }
        }
        Assert.True(missing.Count == 0, "partial hooks without a body, which do nothing when called: " + string.Join(", ", missing));
    }
}
