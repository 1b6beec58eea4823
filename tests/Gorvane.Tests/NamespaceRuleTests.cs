/*
 * Guards the layering of the game's subsystems in two ways. One test uses reflection to check that
 * the built types sit in a permitted namespace. The other parses the sources under src/Gorvane,
 * binds their names with Roslyn and reports each file that names something of a higher or sibling
 * subsystem. Rank decides which way a reference points, and Allowed holds the accepted exceptions.
 * A new subsystem has to be entered in both Subsystems and Rank, because files and namespaces
 * missing from Rank are skipped by the reference check.
 */
using System.Runtime.CompilerServices;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Gorvane.Tests;

// Reads only the assembly's types and the source files, so it runs beside the classes that share statics.
[Collection("isolated: sources")]
public class NamespaceRuleTests
{
    private static readonly string[] Subsystems = { "foundation", "protocol", "engine", "client", "screen", "board", "online", "offline" };

    [Fact]
    public void Every_game_class_is_in_the_namespace_of_its_subsystem_folder_or_its_art_folder()
    {
        // A subsystem's art/ folder (its own models and pictures) keeps its many small builders apart.
        var allowed = Subsystems.SelectMany(s => new[] { "Gorvane." + s, "Gorvane." + s + ".art" }).ToHashSet();
        // Closures and other generated types carry the attribute or a name starting with "<".
        // Helper types declared in System or Microsoft namespaces are passed over too, as they
        // belong to no subsystem.
        var wrong = typeof(foundation.Utils).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.FullName!.StartsWith("<", StringComparison.Ordinal) && !(t.Namespace ?? "").StartsWith("System", StringComparison.Ordinal) && !(t.Namespace ?? "").StartsWith("Microsoft", StringComparison.Ordinal))
            .Where(t => !allowed.Contains(t.Namespace ?? ""))
            .Select(t => t.FullName).OrderBy(n => n).ToList();
        Assert.True(wrong.Count == 0, "outside a subsystem namespace: " + string.Join(", ", wrong));
    }

    /// <summary>Rank of each subsystem; online and offline stand side by side.</summary>
    private static readonly Dictionary<string, int> Rank = new(StringComparer.Ordinal)
    {
        ["foundation"] = 0, ["protocol"] = 1, ["engine"] = 2, ["client"] = 3, ["screen"] = 4, ["board"] = 5, ["online"] = 6, ["offline"] = 6,
    };

    /// <summary>References up the order that stay, each with its reason.</summary>
    private static readonly HashSet<(string File, string To)> Allowed = new()
    {
        // Foundation and protocol are one subsystem in the game's design: the foundation's Utils.CloneServerMessage
        // copies a command through the protocol's command table, which the rules engine relies on.
        ("foundation/UtilsObjects.cs", "protocol"),
    };

    [Fact]
    public void References_point_down_the_subsystems()
    {
        var edges = UpwardReferences();
        Assert.True(edges.Count == 0, "references up the subsystems:\n" + string.Join("\n", edges));
    }

    /// <summary>"file -> subsystem: names" for every source file that names something of a higher (or sibling) subsystem.</summary>
    private static List<string> UpwardReferences()
    {
        var root = Path.Combine(RepoRoot(), "src", "Gorvane");
        // Build output under obj and bin is not source and is left out. Sorting keeps the order of
        // the trees the same on each run.
        var files = Directory.GetFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar) && !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar))
            .Order(StringComparer.Ordinal).ToList();
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = files.Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, f)).ToList();
        // The project's implicit usings.
        trees.Add(CSharpSyntaxTree.ParseText(string.Join("\n", new[] { "System", "System.IO", "System.Collections.Generic", "System.Linq", "System.Net.Http", "System.Threading", "System.Threading.Tasks" }
            .Select(n => $"global using global::{n};")), options, "GlobalUsings.cs"));
        // This runtime property lists the assemblies available to the running test host, which
        // lets framework names bind without asking the build for references.
        var refs = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Select(p => MetadataReference.CreateFromFile(p)).ToList();
        refs.Add(MetadataReference.CreateFromFile(typeof(Platform.Core.GameObject).Assembly.Location));
        // Nothing is emitted; the compilation exists only to supply semantic models.
        var compilation = CSharpCompilation.Create("Gorvane", trees, refs,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
        var found = new List<string>();
        var errors = new List<string>();
        // A compilation can be read from several threads, so files are examined in parallel. The
        // generated usings tree has a path outside root and is not examined itself.
        Parallel.ForEach(trees.Where(t => t.FilePath.StartsWith(root, StringComparison.Ordinal)), tree =>
        {
            var from = SubsystemOfFile(root, tree.FilePath);
            if (from == null) return;
            var model = compilation.GetSemanticModel(tree);
            // Names that do not bind would be missed: the check stands only on sources that build.
            var broken = model.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => d.ToString()).Take(3).ToList();
            var named = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                // A using of a higher namespace is a reference in intent, even while nothing of it is named yet.
                if (node is UsingDirectiveSyntax { Name: { } used } && SubsystemOfNamespace(used.ToString()) is { } usedNs && PointsUp(from, usedNs))
                {
                    if (!named.TryGetValue(usedNs, out var uses)) named[usedNs] = uses = new SortedSet<string>(StringComparer.Ordinal);
                    uses.Add("using " + used);
                    // Only the directive node is finished here; the names inside it are still
                    // visited. Those that bind to a namespace have no type and drop out below.
                    continue;
                }
                // When a name does not resolve to one symbol, its first candidate is used. A bare
                // new() contains no name at all, so its type has to be asked for separately.
                var symbol = node switch
                {
                    SimpleNameSyntax name => model.GetSymbolInfo(name).Symbol ?? model.GetSymbolInfo(name).CandidateSymbols.FirstOrDefault(),
                    ImplicitObjectCreationExpressionSyntax create => model.GetTypeInfo(create).Type,
                    _ => null,
                };
                // A member counts as a reference to the type that declares it, so calling a method
                // on a var is caught even if the type is never written out.
                var type = symbol as INamedTypeSymbol ?? symbol?.ContainingType;
                if (type == null) continue;
                while (type.ContainingType != null) type = type.ContainingType;
                // Nested types have been replaced by their outermost type by now, and that is the
                // name reported.
                var to = SubsystemOfNamespace(type.ContainingNamespace?.ToDisplayString() ?? "");
                if (to == null || !PointsUp(from, to)) continue;
                if (!named.TryGetValue(to, out var set)) named[to] = set = new SortedSet<string>(StringComparer.Ordinal);
                set.Add(type.Name);
            }
            var file = Path.GetRelativePath(root, tree.FilePath).Replace('\\', '/');
            // The dictionary above belongs to one file; only the two result lists are shared
            // between threads.
            lock (found)
            {
                errors.AddRange(broken);
                foreach (var (to, names) in named)
                    if (!Allowed.Contains((file, to))) found.Add($"{file} -> {to}: {string.Join(", ", names)}");
            }
        });
        // Checked before the result is returned, so an empty list cannot come from names that
        // failed to bind.
        Assert.True(errors.Count == 0, "the sources do not build here: " + string.Join("; ", errors.Take(5)));
        // The parallel loop finishes files in any order, so the list is sorted to keep the failure
        // text stable.
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>
    /// Equal rank counts as up, which bars online and offline from naming each other in either
    /// direction. Client to engine (3 to 2) is fine, screen to board (4 to 5) is not.
    /// </summary>
    private static bool PointsUp(string from, string to)
        => from != to && (Rank[to] > Rank[from] || Rank[to] == Rank[from]);

    /// <summary>
    /// The first folder below root decides: client/art/X.cs gives client. A file lying directly in
    /// root gives its own file name, which has no rank, so the answer is null and the file is
    /// skipped.
    /// </summary>
    private static string? SubsystemOfFile(string root, string path)
    {
        var first = Path.GetRelativePath(root, path).Split(Path.DirectorySeparatorChar)[0];
        return Rank.ContainsKey(first) ? first : null;
    }

    /// <summary>
    /// Gorvane.board.art gives board, whereas Gorvane.Platform.Core gives null because Platform has
    /// no rank.
    /// </summary>
    private static string? SubsystemOfNamespace(string ns)
    {
        var parts = ns.Split('.');
        return parts.Length >= 2 && parts[0] == "Gorvane" && Rank.ContainsKey(parts[1]) ? parts[1] : null;
    }

    /// <summary>
    /// Climbs from the test output folder to the first one holding Gorvane.sln. It throws if there
    /// is none, so a wrong start folder cannot pass as a clean result.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Gorvane.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no Gorvane.sln above " + AppContext.BaseDirectory);
    }
}
