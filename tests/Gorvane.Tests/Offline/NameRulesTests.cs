/*
 * Follows a player name from the input field to the stored preference under different languages
 * and editions. The word filter tests load texts and bad words first, then open a screen and type
 * into its fields. The console test switches the edition before the screen loads and compares what
 * may be edited with what is stored.
 */
using Gorvane.foundation;
using Gorvane.offline;

namespace Gorvane.Tests.Offline;

/// <summary>What the set-up screens do with names: the Chinese editions' word filter and the console editions' name rules.</summary>
public sealed class NameRulesTests : IDisposable
{
    private readonly OfflineRig rig = new();
    private readonly List<IDisposable> editions = new();

    public void Dispose()
    {
        // Edition overrides end here, so one made by a test does not reach the next.
        foreach (var e in editions) e.Dispose();
        rig.Dispose();
    }

    private void chinese()
    {
        Texts.inst.Load("Player=Wanjia", "ZH", true);
        Texts.inst.LoadBadWords("rude");
    }

    [Fact]
    public void A_filtered_solo_name_becomes_the_default_name_as_it_is_typed()
    {
        chinese();
        var solo = rig.load<SoloScene>(SoloScene.SCENE_NAME);
        // The listed word is "rude", so this also shows that the filter ignores case.
        solo.nameInput.Text = "Rude";
        Assert.Equal("Wanjia", solo.nameInput.Text);
        solo.nameInput.Text = "Lin";
        Assert.Equal("Lin", solo.nameInput.Text);
    }

    [Fact]
    public void A_filtered_pass_and_play_name_becomes_its_seats_default()
    {
        chinese();
        var p = rig.load<PassToPlayScene>(PassToPlayScene.SCENE_NAME);
        // Index 1 is the second seat, hence the default "Wanjia 2".
        p.nameFields[1].Text = "rude";
        Assert.Equal("Wanjia 2", p.nameFields[1].Text);
    }

    [Fact]
    public void Outside_Chinese_the_same_name_stays()
    {
        Texts.inst.LoadBadWords("rude");
        var solo = rig.load<SoloScene>(SoloScene.SCENE_NAME);
        solo.nameInput.Text = "rude";
        Assert.Equal("rude", solo.nameInput.Text);
    }

    [Theory]
    [InlineData("xbox", true, false)]
    [InlineData("ps4", false, true)]
    [InlineData("windows", true, true)]
    public void Consoles_keep_the_solo_name_as_their_store_rules_ask(string os, bool editable, bool stored)
    {
        editions.Add(Config.useEdition(Edition.Desktop with { OS = os }));
        var solo = rig.load<SoloScene>(SoloScene.SCENE_NAME);
        Assert.Equal(editable, solo.nameInput.Interactable);
        // Sets the text past the change handler and the read-only state, so each row reaches the
        // start with the same name.
        solo.nameInput.SetTextWithoutNotify("Kai");
        solo.onStartClick();
        Assert.Equal(stored ? "Kai" : "", rig.model.GetString("soloPlayerName", ""));
    }
}
