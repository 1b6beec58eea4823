/*
 * Looks up board labels, property cards and card placeholders under each name set and language,
 * and fails when a text still contains the set's key prefix. The labels come from boards built
 * once per layout and shared by the theory's rows, while the language file is loaded afresh for
 * each row. The set in use lives in the `ModelLocator` singleton, so the test puts it back when it
 * ends.
 */
using Gorvane.board;
using Gorvane.board.art;
using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.screen;

namespace Gorvane.Tests.Board;

/// <summary>Every street-name set names every square, property card and card text of every board in every script.</summary>
public class NameSetTextsTests
{
    private static readonly string Dir = Path.Combine(AppContext.BaseDirectory, "Resources");

    // The label names of each layout's built board, one build per layout.
    private static readonly Lazy<Dictionary<string, string[]>> Labels = new(() => RulesTables.maps.Keys.ToDictionary(l => l, l =>
    {
        using var f = new BoardFixture(l);
        return f.view.board.GetComponentsInChildren<BoardLabel>(true).Select(b => b.Name).ToArray();
    }));

    public static TheoryData<string, string> Sets()
    {
        var data = new TheoryData<string, string>();
        // "world" is left out because it is the default that the test restores.
        foreach (var set in ModelLocator.getInstance().namePrices.Keys.Where(s => s != "world"))
            foreach (var lang in new[] { "EN", "RU", "ZH", "HI", "AR" })
                data.Add(set, lang);
        return data;
    }

    [Theory, MemberData(nameof(Sets))]
    public void no_board_text_of_a_name_set_comes_out_as_its_key(string set, string lang)
    {
        var texts = new Texts();
        // A missing file gives null, so the load result is asserted before any text is looked up.
        Assert.True(texts.loadLanguage(lang, n => File.Exists(Path.Combine(Dir, n + ".txt")) ? File.ReadAllText(Path.Combine(Dir, n + ".txt")) : null));
        string get(string key) => texts.get(key);
        // For a set called "abc" a leftover key would contain "abc_".
        var raw = set + "_";
        var model = ModelLocator.getInstance();
        model.nameType = set;
        try
        {
            foreach (var (layout, names) in Labels.Value)
            {
                Assert.All(names, n => Assert.DoesNotContain(raw, BoardSetup.labelFor(n, set, lang, get).Text));
                Assert.All(BoardSetup.propertyCardsFor(layout), c => Assert.DoesNotContain(raw, get(CardItems.nameKey(c.name))));
            }
            Assert.All(GorvaneScene.cardPlaceholders(set, get).Values, v => Assert.DoesNotContain(raw, v));
            Assert.NotEqual(set, get(set));
        }
        finally { model.nameType = "world"; }
    }
}
