/*
 * Checks the names printed on the board squares: which localisation key and font size
 * BoardSetup.labelFor picks, how BoardLabel.wrap and BoardLabel.fit break and scale a text, and
 * whether the result stays inside its square on a built board. The pure rules run on table rows,
 * some with a fake localiser; the rest build a BoardFixture and read its labels back. The language
 * lives in the shared Texts.inst, so a test that loads another one must put English back.
 */
using Gorvane.board;
using Gorvane.board.art;
using Gorvane.foundation;
using Gorvane.Platform.Render;

namespace Gorvane.Tests.Board;

public class BoardLabelTests
{
    // The localiser echoes the key, or gives a fixed text for the keys listed.
    private static Func<string, string> Texts(params (string Key, string Text)[] known)
        => k => known.FirstOrDefault(p => p.Key == k).Text ?? k;

    /// <summary>
    /// The brown1, white1 and pink2 rows expect a long word cut in two at size 12, while green1 and
    /// white2 get a word of the same length whole at size 10. JA, ZH and HI rows expect 18, and
    /// brown1 in HI is still cut.
    /// </summary>
    public static TheoryData<string, string, string, string, string, int> Cases => new()
    {
        // name, name set, language, localised text of the expected key, expected text, expected size
        { "darkblue1", "world", "EN", "Mill Row", "Mill Row", 12 },
        { "darkblue1", "", "EN", "Mill Row", "Mill Row", 12 },
        { "brown1", "world", "EN", "Fishmonge", "Fish monge", 12 },
        { "green1", "world", "EN", "Fishmonge", "Fishmonge", 10 },
        { "white1", "world", "EN", "Whitecliff", "White cliff", 12 },
        { "white2", "world", "EN", "Whitecliff", "Whitecliff", 10 },
        { "pink2", "world", "EN", "Rosemarys", "Rose marys", 12 },
        { "red1", "world", "EN", "Crown", "Crown", 12 },
        { "red1", "world", "JA", "Crown Square Long", "Crown Square Long", 18 },
        { "green1", "world", "ZH", "Fishmonge", "Fishmonge", 18 },
        { "brown1", "world", "HI", "Fishmonge", "Fish monge", 18 },
    };

    [Theory, MemberData(nameof(Cases))]
    public void labels_follow_the_splitting_and_size_rules(string name, string set, string lang, string localised, string text, int size)
    {
        // Mirrors the key rule, where world and the empty set use the bare name. If labelFor asked
        // for another key, the fake localiser would echo that key and the text comparison would
        // fail.
        var key = set is "" or "world" ? name : set + "_" + name;
        var (t, s) = BoardSetup.labelFor(name, set, lang, Texts((key, localised)));
        Assert.Equal((text, size), (t, s));
    }

    [Theory]
    [InlineData("darkblue1", "europe", "europe_darkblue1")]
    [InlineData("chance", "europe", "chance")]
    [InlineData("start", "usa", "start")]
    [InlineData("darkblue1", "world", "darkblue1")]
    [InlineData("train2", "", "train2")]
    public void label_keys_take_the_name_set_except_the_shared_ones(string name, string set, string key)
    {
        string? asked = null;
        // The lambda stores the key and also returns it, because an assignment yields its value,
        // so labelFor gets a text back.
        BoardSetup.labelFor(name, set, "EN", k => asked = k);
        Assert.Equal(key, asked);
    }

    [Theory]
    [InlineData("world", "")]
    [InlineData("", "")]
    [InlineData("usa", "usa")]
    [InlineData("europe", "europe")]
    public void the_name_set_of_the_board_texts(string nameType, string expected)
        => Assert.Equal(expected, BoardSetup.getNameType(nameType));

    [Fact]
    public void the_board_labels_show_the_chosen_texts()
    {
        using var f = new BoardFixture(nameType: "europe");
        var labels = f.view.board.GetComponentsInChildren<BoardLabel>(true);
        Assert.Equal(40, labels.Count);
        var chance = labels.First(l => l.Name == "chance");
        Assert.Equal(BoardSetup.labelFor("chance", "europe", "EN", Texts_get).Text, chance.text);
        var land = labels.First(l => l.Name == "darkblue1");
        Assert.Equal(BoardSetup.labelFor("darkblue1", "europe", "EN", Texts_get), (land.text, land.fontSize));
        // Lands print larger than the font size alone gave them (it was 6-8 px at the main view).
        Assert.True(land.GetComponent<TextMesh>()!.CharacterSize > land.fontSize * BoardArt.LabelScale * 1.2f);
        var start = labels.First(l => l.Name == "start");
        Assert.True(start.GetComponent<TextMesh>()!.CharacterSize <= BoardLabel.MaxLine * start.scale + 1e-4f);
        // The set's centre is printed (not a blank sheet) and its plate names the region.
        Assert.NotNull(f.view.boardCenter.GetComponent<MeshRenderer>()!.Material.MainTexture);
        Assert.Equal(Texts_get("europe").ToUpperInvariant(), f.view.board.Transform.Find("RegionTitle")!.GameObject.GetComponent<TextMesh>()!.Text);
    }

    private static string Texts_get(string key) => foundation.Texts.inst.get(key);

    [Fact]
    public void a_board_left_dimmed_by_a_selection_leaves_the_next_board_of_its_set_lit()
    {
        Platform.Core.Color centre(BoardFixture f) => f.view.boardCenter.GetComponent<MeshRenderer>()!.Material.Color;
        // The first board is disposed at the end of this block, before the second is built, so a
        // tint seen on the second could only have come through something both boards share.
        using (var left = new BoardFixture(nameType: "europe"))
        {
            // What a square selection does to the centre; the game is left before it ends.
            left.view.boardCenter.GetComponent<MeshRenderer>()!.Material.Color = SelectionsTopic.DimTint;
            Assert.Equal(SelectionsTopic.DimTint, centre(left));
        }
        using var resumed = new BoardFixture(nameType: "europe");
        Assert.Equal(Platform.Core.Color.White, centre(resumed));
        Assert.NotNull(resumed.view.boardCenter.GetComponent<MeshRenderer>()!.Material.MainTexture);
    }

    [Theory]
    [InlineData("HI", "world")]
    [InlineData("HI", "europe")]
    [InlineData("HI", "india")]
    [InlineData("EN", "world")]
    [InlineData("RU", "europe")]
    public void every_square_name_stays_between_its_band_and_its_price_and_inside_its_square(string lang, string nameType)
    {
        // The language is loaded before the fixture builds its labels. Locals are disposed in
        // reverse order, so the board goes first and English returns last, even when an assertion
        // throws.
        foundation.Texts.inst.loadLanguage(lang, Platform.Assets.Resources.LoadText);
        using var english = new Restore(() => foundation.Texts.inst.loadLanguage("EN", Platform.Assets.Resources.LoadText));
        using var f = new BoardFixture(nameType: nameType, lang: lang);
        var spots = BoardGeometry.Squares("regular");
        var labels = f.view.board.GetComponentsInChildren<BoardLabel>(true);
        // Zip below pairs by position, so the two sequences must first match name for name.
        Assert.Equal(spots.Select(s => s.Name), labels.Select(l => l.Name));
        var checkedLands = 0;
        foreach (var (label, s) in labels.Zip(spots))
        {
            if (s.Corner) continue;
            var tm = label.GetComponent<TextMesh>()!;
            var printed = BoardLabel.printedSize(tm.Text, tm.CharacterSize, tm.FontSize);
            // Two local points one unit apart in depth give the direction towards the centre. The
            // dot product with it turns a board position into a depth inside the square, so the
            // same limits hold whichever side the square is on.
            var towardsCentre = s.Local(0, 1) - s.Local(0, 0);
            var z = System.Numerics.Vector3.Dot(label.Transform.LocalPosition - s.Center, towardsCentre);
            // Depth runs from minus half to plus half of the square. A land loses its colour band
            // at the top: with a depth of 2 and a band share of 0.25 the name must end at 1 - 0.5
            // = 0.5.
            var top = s.Kind == SquareKind.Land ? s.Depth / 2 - s.Depth * TileArt.BandShare : s.Depth / 2;
            // The price prints under the name; a square without one keeps its lower edge.
            var priceTop = -s.Depth / 2;
            // The upper edge of the price is its centre plus half a line.
            if (f.view.boardCanvas.Transform.Find(s.Name + "_price")?.GameObject.GetComponent<TextMesh>() is { } price)
                priceTop = System.Numerics.Vector3.Dot(price.Transform.LocalPosition - s.Center, towardsCentre) + price.CharacterSize / 2;
            Assert.True(z + printed.Y / 2 <= top + 1e-3f, $"{label.Name} \"{tm.Text}\" reaches {z + printed.Y / 2:F2} over {top:F2}");
            Assert.True(z - printed.Y / 2 >= priceTop - 1e-3f, $"{label.Name} \"{tm.Text}\" reaches down to {z - printed.Y / 2:F2} under {priceTop:F2}");
            Assert.True(printed.X <= s.Width, $"{label.Name} \"{tm.Text}\" is {printed.X:F2} wide on {s.Width:F2}");
            if (s.Kind == SquareKind.Land) checkedLands++;
        }
        // Compares the lands actually measured with those on the board, so the loop can't pass by
        // having skipped them.
        Assert.Equal(spots.Count(s => s.Kind == SquareKind.Land && !s.Corner), checkedLands);
    }

    /// <summary>
    /// A break keeps the hyphen on the first line and drops the space. North Station Hall breaks
    /// after North, giving lines of 5 and 12 characters, where the other space would give 13 and 4;
    /// Fernhollow has nowhere to break.
    /// </summary>
    [Theory]
    [InlineData("Mill Row", "Mill Row")]
    [InlineData("Marigold Avenue", "Marigold\nAvenue")]
    [InlineData("Fernhollow", "Fernhollow")]
    [InlineData("North Station Hall", "North\nStation Hall")]
    [InlineData("Champs-Élysées", "Champs-\nÉlysées")]
    public void long_names_print_on_two_lines(string text, string shown)
        => Assert.Equal(shown, BoardLabel.wrap(text));

    public static TheoryData<string, float, float, int> Fits => new()
    {
        // text, room width, room height, lines it prints on
        { "Rome", 1.62f, 1.22f, 1 },
        { "Fish Market", 1.62f, 1.22f, 2 },
        { "Schlossallee", 1.62f, 1.22f, 1 },
        { "Hauptbahnhofstraße Süd", 1.62f, 1.22f, 2 },
        { "Champs-Élysées", 1.62f, 0.88f, 2 },
        { "मछली बाज़ार", 1.62f, 1.22f, 2 },
        { "North Station", 1.62f, 0.88f, 2 },
    };

    [Theory, MemberData(nameof(Fits))]
    public void a_label_prints_as_large_as_its_room_allows_and_stays_inside(string text, float width, float height, int lines)
    {
        var (shown, line) = BoardLabel.fit(text, 64, new System.Numerics.Vector2(width, height), BoardLabel.MaxLine);
        Assert.Equal(lines, shown.Split('\n').Length);
        var size = Gorvane.Platform.Ui.TextLayout.Measure(shown, new Gorvane.Platform.Ui.TextStyle(null, 64, false, Gorvane.Platform.Core.Color.White,
            Gorvane.Platform.Ui.TextAnchor.UpperLeft, false, true, 1f));
        // The measured block, with 4 added to both sides, is scaled so that its height becomes
        // line * lines. A one-line text measured 196 by 76 has the ratio 200 / 80, so a line of
        // 0.4 draws 1 wide.
        var drawnWidth = line * lines * (size.X + 4) / (size.Y + 4);
        Assert.InRange(drawnWidth, 0, width + 1e-3f);
        Assert.InRange(line * lines, 0, height + 1e-3f);
        // As large as allowed: the line is at its cap, or the text fills the room's width or height.
        Assert.True(line >= BoardLabel.MaxLine - 1e-3f || drawnWidth >= width - 1e-2f || line * lines >= height - 1e-2f);
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
