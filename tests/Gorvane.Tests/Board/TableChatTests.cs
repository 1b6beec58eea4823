/*
 * Checks chat, joke sounds and the join and leave messages on an online table with a fake
 * connection. Incoming commands go straight to the screen's apply methods, and their effect is
 * read from chatMessages, the chat window and the sender's balloon. Outgoing lines are put in the
 * input or sent from the extras panel, then looked up among the frames the connection recorded.
 * Each test builds its own TableRig, where the own player is Ana with id 9, and Robot 1 with id -1
 * sits at PlayerB. The rig resets the player options and reloads the English texts, so blocks and
 * languages set here do not carry over to the next rig.
 */
using Gorvane.board;
using Gorvane.foundation;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Gorvane.screen;

namespace Gorvane.Tests.Board;

public class TableChatTests
{
    private const string WINDOW = "ChatPanel/YellowPanel/AreaInputField/Text";

    private static TableRig online() => new(online: true);

    private static void send(TableRig r)
    {
        r.h.frames();
        r.h.click("/Root/2DCanvas/Chat/SendImage");
    }

    /// <summary>
    /// Relies on the lookup that passes over inactive objects, whereas TableRig.text also reads
    /// hidden ones.
    /// </summary>
    private static bool balloonShown(string view) => TableRig.shown("PlayersCanvas/" + view + "/ChatBaloon");

    /// <summary>
    /// The list and the window carry the sender and the time, the balloon only the bare message,
    /// and the balloon must be gone after 3.2 seconds of virtual time.
    /// </summary>
    [Fact]
    public void A_line_enters_the_list_the_window_and_the_sender_s_balloon()
    {
        using var r = online();
        r.s.applyChatRoomMsg(new ChatRoomCmd(-1, "hello table"));

        var line = "Robot 1 (" + Utils.getTimeStampString() + "): hello table";
        Assert.Equal(line, r.s.chatMessages.Single());
        Assert.Equal(line + "\n", TableRig.text(WINDOW));
        Assert.True(balloonShown("PlayerB"));
        Assert.Equal("hello table", TableRig.text("PlayersCanvas/PlayerB/ChatBaloon/Text"));
        r.h.advance(3.2);
        Assert.False(balloonShown("PlayerB"));
    }

    /// <summary>
    /// Three stars drop the line whether they are the whole text, its end or its start.
    /// </summary>
    [Theory]
    [InlineData("***")]
    [InlineData("you are a ***")]
    [InlineData("***!")]
    public void A_line_with_stars_shows_nothing_anywhere(string message)
    {
        using var r = online();
        r.s.applyChatRoomMsg(new ChatRoomCmd(-1, message));
        Assert.Empty(r.s.chatMessages);
        Assert.Equal("", TableRig.text(WINDOW));
        Assert.False(balloonShown("PlayerB"));
    }

    [Fact]
    public void A_blocked_sender_is_dropped_and_chat_off_still_collects()
    {
        using var r = online();
        PlayerOptionsMono.blocks = new List<int> { -2 };
        r.s.applyChatRoomMsg(new ChatRoomCmd(-2, "spam"));
        Assert.Empty(r.s.chatMessages);

        r.s.onChatOnOffChange(null, 0);
        // The default of 1 is the opposite of the expected value, so a setting that was never
        // stored fails here.
        Assert.Equal(0, r.h.model.GetInt("chatEnabled", 1));
        Assert.False(r.s.chatBar!.ActiveSelf);
        // With chat off the line still joins the list, but neither the window nor the balloon
        // shows it.
        r.s.applyChatRoomMsg(new ChatRoomCmd(-1, "still here"));
        Assert.Single(r.s.chatMessages);
        Assert.Equal("", TableRig.text(WINDOW));
        Assert.False(balloonShown("PlayerB"));
    }

    [Fact]
    public void The_window_keeps_the_last_two_hundred_lines()
    {
        using var r = online();
        for (var i = 0; i < 205; i++) r.s.applyChatRoomMsg(new ChatRoomCmd(-1, "line " + i));
        Assert.Equal(200, r.s.chatMessages.Count);
        Assert.EndsWith("line 5", r.s.chatMessages[0]);
        // Every line in the window ends with a line break, so the split would otherwise yield an
        // empty last entry and a count of 201.
        var window = TableRig.text(WINDOW).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(200, window.Length);
        Assert.EndsWith("line 204", window[^1]);
    }

    /// <summary>
    /// The limit is inclusive: 200 characters go out and clear the input, while 201 are refused and
    /// stay in the input. An empty line sends no frame.
    /// </summary>
    [Theory]
    [InlineData(200, true)]
    [InlineData(201, false)]
    [InlineData(0, false)]
    public void A_line_is_sent_up_to_two_hundred_characters(int length, bool sent)
    {
        using var r = online();
        r.s.chatInput!.Text = new string('a', length);
        send(r);
        Assert.Equal(sent, r.lastFrame("room_message") != null);
        Assert.Equal(sent ? "" : new string('a', length), r.s.chatInput.Text);
    }

    /// <summary>
    /// Both cases use the same line and word list, so only the language decides. The match ignores
    /// case, and the input is cleared even when nothing is sent.
    /// </summary>
    [Theory]
    [InlineData("ZH", false)]
    [InlineData("EN", true)]
    public void Only_a_chinese_line_is_checked_for_filtered_words(string lang, bool sent)
    {
        using var r = online();
        Texts.inst.Load("x=x", lang, true);
        Texts.inst.LoadBadWords("badword");
        r.s.chatInput!.Text = "a BADWORD here";
        send(r);
        Assert.Equal(sent, r.lastFrame("room_message") != null);
        Assert.Equal("", r.s.chatInput.Text);
    }

    [Theory]
    [InlineData("android", false)]
    [InlineData("windows", false)]
    [InlineData("apple", true)]
    public void A_guest_gets_the_chat_window_only_on_apple(string os, bool opens)
    {
        using var r = online();
        // Declared after the rig, so it is disposed first and the previous edition is back before
        // the table is taken down.
        using var _ = Config.useEdition(Config.currentEdition with { OS = os });
        r.h.model.selfPlayerInfo.nickname = "Guest4411";
        r.s.onChatClick();
        Assert.Equal(opens, r.s.chatPanel!.ActiveSelf);
        Assert.Equal(!opens, r.h.shown.last == "Guests cant access profile menu. Please register");
        Assert.False(r.s.infoButton!.ActiveSelf);
    }

    /// <summary>
    /// The reason changes only the status line; the chat says "left" in both cases. The seat stays
    /// marked as replaced by a robot until the same id joins again.
    /// </summary>
    [Theory]
    [InlineData("socket end", "Robot 1 was disconnected")]
    [InlineData("leave", "Robot 1 left")]
    public void A_player_leaving_shows_in_the_status_line_and_the_chat(string reason, string status)
    {
        using var r = online();
        r.s.applyUserLeft(new UserLeftCmd(-1, reason));
        Assert.Equal(status, TableRig.text("StatusImage/Text"));
        Assert.True(r.s.statusImage!.ActiveSelf);
        Assert.EndsWith("): Robot 1 left", r.s.chatMessages.Single());
        Assert.True(r.s.getPlayerByID(-1)!.replacedByRobot);

        r.s.applyUserJoined(new UserJoinedCmd(-1));
        Assert.Equal("Robot 1 entered", TableRig.text("StatusImage/Text"));
        Assert.False(r.s.getPlayerByID(-1)!.replacedByRobot);
    }

    [Fact]
    public void The_own_player_leaving_writes_only_the_chat_line()
    {
        using var r = online();
        r.s.applyUserLeft(new UserLeftCmd(9, "socket end"));
        Assert.Equal("", TableRig.text("StatusImage/Text"));
        Assert.StartsWith("System: (", r.s.chatMessages.Single());
        Assert.EndsWith("): Ana left", r.s.chatMessages.Single());
    }

    /// <summary>
    /// Starting from 10 coins, laugh by the own player at price 2 leaves 8. A joke by another
    /// player costs nothing here, and a name that is not a joke neither plays nor costs.
    /// </summary>
    [Theory]
    [InlineData("laugh", 9, 8)]
    [InlineData("cry", -1, 10)]
    [InlineData("music", 9, 10)]
    [InlineData("../../secret", 9, 10)]
    public void Only_the_four_joke_sounds_play_and_the_sender_pays(string sound, int sender, int coinsAfter)
    {
        using var r = online();
        r.h.model.numCoins = 10;
        r.s.applyJokeSound(new JokeCmd(sender, sound, 2));
        Assert.Equal(ExtrasPanelMono.isJoke(sound), r.h.shown.sounds.Contains(sound));
        Assert.Equal(Config.ENABLE_IAP ? coinsAfter : 10, r.h.model.numCoins);
    }

    /// <summary>
    /// Coins equal to the price are enough. When they fall short the coins panel opens instead of a
    /// frame being sent, and the extras panel closes either way.
    /// </summary>
    [Theory]
    [InlineData(5, 2, true)]
    [InlineData(2, 2, true)]
    [InlineData(1, 2, false)]
    public void A_joke_is_sent_only_when_the_coins_cover_its_price(int coins, int price, bool sent)
    {
        using var r = online();
        r.h.model.numCoins = coins;
        r.s.onExtrasClick();
        var extras = TableRig.find("ExtrasImagePanel/YellowPanel").GetComponent<ExtrasPanelMono>()!;
        Assert.Equal(coins.ToString(), TableRig.text("ExtrasImagePanel/YellowPanel/CoinsText"));
        extras.sendJokeSound("hoho", price);
        Assert.False(r.s.extrasPanel!.ActiveSelf);
        Assert.Equal(sent, r.lastFrame("joke_sound") != null);
        Assert.Equal(!sent, TableRig.shown("CoinsPanel/YellowPanel"));
    }
}
