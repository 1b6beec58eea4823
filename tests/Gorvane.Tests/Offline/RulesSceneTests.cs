/*
 * Opens the rules scene on the headless rig and checks which language panel is active, which texts
 * it shows and what the tutorial button hands to the board. A test that needs a certain language
 * loads its texts before opening the scene, because the scene settles on a panel as it opens.
 */
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.offline;
using Gorvane.Platform.Core;

namespace Gorvane.Tests.Offline;

public sealed class RulesSceneTests : IDisposable
{
    private readonly OfflineRig rig = new();

    public void Dispose() => rig.Dispose();

    private RulesScene open() => rig.load<RulesScene>(RulesScene.SCENE_NAME);

    [Theory]
    [InlineData("EN", "EN")]
    [InlineData("GR", "GR")]
    [InlineData("zh", "ZH")]
    [InlineData("AR", "EN")]
    [InlineData("", "EN")]
    public void The_rules_show_in_the_language_when_it_has_a_panel_else_in_English(string lang, string shown)
    {
        Texts.inst.Load("Rules=Regeln", lang, true);
        var scene = open();
        Assert.Equal(shown, scene.shownLang);
        var holder = GameObject.Find("Init Canvas/DesktopView/HolderImage")!;
        // Inactive panels are looked up too and then filtered, so the comparison fails when two
        // panels are active at once as well as when the wrong one is.
        var active = RulesScene.supportedHelpLangs.Where(c => Utils.FindInactiveGameObject(holder, "Content_" + c)!.ActiveSelf);
        Assert.Equal(new[] { shown }, active);
    }

    [Fact]
    public void A_language_without_rules_text_yet_shows_the_English_text_in_its_own_panel()
    {
        // Only the first title exists in German here, so Title1 must come from this text and Text2
        // must fall back to English inside the same Content_DE panel.
        Texts.inst.Load("rules_title_1=Ziel des Spiels", "DE", true);
        open();
        var panel = "Init Canvas/DesktopView/HolderImage/Viewport/Content_DE/";
        Assert.Equal("Ziel des Spiels", rig.host.ReadText(panel + "Title1"));
        Assert.StartsWith("Roll the two dice", rig.host.ReadText(panel + "Text2"));
    }

    [Fact]
    public void Every_rules_section_has_its_English_text()
    {
        open();
        for (var i = 1; i <= RulesScene.RULE_SECTIONS; i++)
        {
            // A text equal to its own key counts as missing. Sections are numbered from 1 up to
            // and including RULE_SECTIONS.
            Assert.NotEqual("rules_title_" + i, RulesPanel.text("rules_title_" + i));
            Assert.NotEqual("rules_text_" + i, RulesPanel.text("rules_text_" + i));
        }
    }

    [Fact]
    public void The_tutorial_plays_on_the_classic_board_against_two_easy_robots()
    {
        var scene = open();
        // Another board and a used dice index are left behind on purpose; starting the tutorial
        // must set them back to "regular" and 0.
        rig.model.gameType = "DeepBoard";
        RollGenerator.tutorialDiceIndexes[9] = 17;

        rig.host.Click("TutorialButton");
        scene.onTutorialClick();

        // The three players include the user, so robotLevels holds two entries. The pairs are
        // compared in order.
        Assert.Equal(new[]
        {
            ("isSinglePlayer", "true"), ("startMoney", "2000"), ("numPlayers", "3"), ("isRobots", "true"), ("robotLevels", "0|0"),
            ("rentInJail", "true"), ("parkingPays", "true"), ("preboughtLands", "false"), ("playerName", "Player"), ("tutorialMode", "true"),
        }, rig.board.Select(kv => (kv.Key, kv.Value)));
        Assert.Equal("regular", rig.model.gameType);
        Assert.Equal(0, RollGenerator.tutorialDiceIndexes[9]);
    }

    [Fact]
    public void Back_returns_to_the_menu()
    {
        open();
        rig.host.Click("BackButton");
        rig.settle();
        Assert.Equal("InitScene", Scenes.currentSceneName);
    }
}
