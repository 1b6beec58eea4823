/*
 * Saves robot games part-way, damages the saved JSON at random and tries to resume it. damage
 * changes the text and lists its changes; the test then gives the text to a new runner, which
 * refuses it or plays on with the rules checked after every command. Games run in parallel, each
 * with its own random source and its own block of result slots. The change lists are kept by the
 * same index, so a fault can be reported with the damage that led to it.
 */
using System.Text.Json.Nodes;
using Gorvane.engine;
using Xunit.Abstractions;

namespace Gorvane.Tests.Engine;

/// <summary>
/// Saved robot games, damaged at random: each is refused, or it plays on to its end with the rules intact.
/// SOAK_DAMAGED_SAVES runs more.
/// </summary>
public class DamagedSaveFuzzTests(ITestOutputHelper output)
{
    private const int VariantsPerSave = 10;
    /// <summary>
    /// The count is rounded down to whole saves: 400 gives 40 saves of 10 variants, and 405 gives
    /// the same.
    /// </summary>
    private static int Damaged => int.TryParse(Environment.GetEnvironmentVariable("SOAK_DAMAGED_SAVES"), out var n) && n > 0 ? n : 400;

    /// <summary>
    /// These nodes are templates. A JsonNode can have only one parent, so each use inserts a deep
    /// clone.
    /// </summary>
    private static readonly JsonNode?[] Numbers = { -1, 0, 1, 7, 40, 63, 64, 77, 99, 12345, -99999, int.MaxValue, int.MinValue };

    /// <summary>One to three random changes anywhere in the saved text's tree.</summary>
    private static string damage(string text, Random r, List<string> changes)
    {
        var root = JsonNode.Parse(text)!;
        for (var n = r.Next(1, 4); n > 0; n--)
        {
            // The list is rebuilt for every change, since the one before may have removed or
            // replaced whole branches.
            var all = new List<JsonNode>();
            void walk(JsonNode? node)
            {
                if (node == null) return;
                all.Add(node);
                if (node is JsonObject o) foreach (var kv in o) walk(kv.Value);
                if (node is JsonArray a) foreach (var v in a) walk(v);
            }
            walk(root);
            // Index 0 is the root, which has no parent to change it in, so the draw starts at 1.
            // JSON nulls are not collected and so are never picked.
            var pick = all[r.Next(1, all.Count)];
            var parent = pick.Parent!;
            // Booleans flip and strings become null, empty or "x". A non-empty array is emptied
            // half the time; otherwise it gets a number, as numbers and objects do.
            JsonNode? replacement = pick switch
            {
                JsonValue v when v.TryGetValue(out bool b) => !b,
                JsonValue v when v.TryGetValue(out string? _) => r.Next(3) switch { 0 => null, 1 => "", _ => "x" },
                JsonArray a when a.Count > 0 && r.Next(2) == 0 => new JsonArray(),
                _ => Numbers[r.Next(Numbers.Length)]?.DeepClone(),
            };
            // Path and old text are read before the change, because a detached node no longer
            // knows its place in the tree.
            var path = pick.GetPath();
            var was = pick.ToJsonString();
            var shown = was.Length > 40 ? was[..40] + "..." : was;
            if (parent is JsonObject po)
            {
                // The key is found by reference, since several properties may hold equal values.
                var key = po.First(kv => ReferenceEquals(kv.Value, pick)).Key;
                if (r.Next(8) == 0) { po.Remove(key); changes.Add(path + " removed"); }
                else { po[key] = replacement; changes.Add(path + ": " + shown + " -> " + (replacement?.ToJsonString() ?? "null")); }
            }
            else if (parent is JsonArray pa)
            {
                var i = pa.IndexOf(pick);
                if (r.Next(4) == 0) { pa.RemoveAt(i); changes.Add(path + " removed"); }
                else { pa[i] = replacement; changes.Add(path + ": " + shown + " -> " + (replacement?.ToJsonString() ?? "null")); }
            }
        }
        return root.ToJsonString();
    }

    [Fact]
    public void A_damaged_save_is_refused_or_plays_to_its_end()
    {
        var saves = Damaged / VariantsPerSave;
        var outcomes = new (bool refused, RobotGameResult? result)[saves * VariantsPerSave];
        var damages = new string[saves * VariantsPerSave];
        var over = 0;
        Parallel.For(0, saves, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount) }, i =>
        {
            var table = RobotTable.drawn(70_000 + i);
            // The moment of saving varies from 30 seconds for i = 0 to 353 for i = 19, then
            // repeats. An empty text means that the game was already over.
            var text = new RobotGameRunner(table, false).playAndSave(TimeSpan.FromSeconds(30 + 17 * (i % 20)));
            if (text == "") Interlocked.Increment(ref over);
            // One source serves all ten variants in sequence, so the damage of a variant depends
            // on those before it.
            var r = new Random(i);
            for (var v = 0; v < VariantsPerSave; v++)
            {
                if (text == "") continue;
                var changes = new List<string>();
                var damaged = damage(text, r, changes);
                damages[i * VariantsPerSave + v] = string.Join("; ", changes);
                var result = new RobotGameRunner(table with { seed = table.seed + v }, checkEveryCommand: true)
                    .restoreAndRun(damaged, TimeSpan.FromDays(2));
                outcomes[i * VariantsPerSave + v] = (result == null, result);
            }
        });

        var played = outcomes.Where(o => o.result != null).Select(o => o.result!).ToList();
        // Slots of games that were over keep their default, with no result and refused false, so
        // they count neither as refused nor as played.
        var faulty = outcomes.Select((o, i) => (o.result, damage: damages[i]))
            .Where(x => x.result is { } p && (p.faults.Count > 0 || p.stalled)).Select(x => (p: x.result!, x.damage)).ToList();
        output.WriteLine($"damaged saves: {(saves - over) * VariantsPerSave} of {saves - over} saved games ({over} were over before the save), " +
                         $"refused: {outcomes.Count(o => o.refused)}, played on: {played.Count}, " +
                         $"finished: {played.Count(p => p.finished)}, stalled: {played.Count(p => p.stalled)}, with faults: {played.Count(p => p.faults.Count > 0)}");
        foreach (var (p, d) in faulty.Take(10))
            output.WriteLine(p.table.seed + " after " + d + ": " + (p.stalled ? "stalled " : "") + string.Join(" | ", p.faults.Take(3)));

        Assert.Empty(faulty.Select(x => x.p.table + ": " + (x.p.stalled ? "stalled" : x.p.faults[0])));
        Assert.True(played.Count(p => !p.finished) <= Math.Max(1, played.Count / 50), played.Count(p => !p.finished) + " unfinished games");
    }
}
