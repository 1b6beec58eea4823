using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Input;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Gorvane.screen;

namespace Gorvane.board;

/// <summary>
/// The table chat: the window and its switch, sending a line, the lines and balloons of received messages,
/// the notes of players who join and leave, and the joke sounds.
/// </summary>
public partial class GorvaneScene
{
    /// <summary>Lines the chat keeps; older ones are dropped, so a long game cannot grow the window without bound.</summary>
    public const int CHAT_LINES_KEPT = 200;

    private readonly List<string> chatWindowLines = new();

    public void onChatClick()
    {
        closeOptionsMenu();
        infoButton?.SetActive(false);
        if (isRefusedGuest)
        {
            presenter.ShowPopup(Texts.inst.get(GUEST_TEXT));
            return;
        }
        chatPanel?.SetActive(true);
        updateChatScroll();
    }

    private void closeChat()
    {
        chatPanel?.SetActive(false);
        infoButton?.SetActive(true);
    }

    partial void onChatSendClick()
    {
        // Return reaches here in every game; only a shown chat bar sends.
        if (chatInput == null || chatBar is not { ActiveInHierarchy: true }) return;
        Utils.trace("[INFO]ChatSend");
        chatInput.Placeholder?.GameObject.SetActive(false);
        var text = chatInput.Text ?? "";
        if (text.Length == 0 || text.Length > Config.CHAT_MESSAGE_MAX || (Config.OS == "switch" && !chatEnabled)) return;
        if (checkBadWords()) return;
        sendGame("room_message", new ChatRoomRequestCmd(text));
        chatInput.Text = "";
        // After Return the field keeps the keyboard, so the player can go on typing.
        try
        {
            var keys = InputSystem.Current;
            if (Utils.isDesktop() && (keys.GetKeyUp(Key.Return) || keys.GetKeyUp(Key.KeypadEnter)))
                Engine.EventSystem.SetSelected(chatInput.GameObject);
        }
        catch (Exception)
        {
            // Keeping the focus is a convenience; the line is sent either way.
        }
    }

    /// <summary>In Chinese, a line with a filtered word is emptied and not sent.</summary>
    public bool checkBadWords()
    {
        if (chatInput == null || Texts.inst.lang != "ZH" || string.IsNullOrEmpty(chatInput.Text)) return false;
        if (!Texts.inst.isBadWord(chatInput.Text.ToLowerInvariant())) return false;
        chatInput.Text = "";
        return true;
    }

    public void onChatOnOffChange(Slider? toggle, float value)
    {
        chatEnabled = value == 1;
        _model.SetInt(client.PreferenceKeys.chatEnabled, (int)value);
        chatBar?.SetActive(chatEnabled);
    }

    /// <summary>Keeps the newest line in view while the window is open.</summary>
    public void updateChatScroll()
    {
        if (chatPanel == null || !chatPanel.ActiveSelf) return;
        var area = chatPanel.Transform.Find("YellowPanel/AreaInputField")?.GameObject;
        if (area?.GetComponent<ScrollRect>() == null) return;
        area.GetOrAddComponent<ChatScrollToEnd>().request();
    }

    private static void keepLast(List<string> lines, string line)
    {
        lines.Add(line);
        if (lines.Count > CHAT_LINES_KEPT) lines.RemoveRange(0, lines.Count - CHAT_LINES_KEPT);
    }

    private string nameOrX(int playerID) => getPlayerByID(playerID)?.username ?? "X";

    private void systemLine(int playerID, string what)
        => keepLast(chatMessages, "System: (" + Utils.getTimeStampString() + "): " + nameOrX(playerID) + " " + Texts.inst.get(what));

    // ---- received ----

    partial void onChatRoomMsg(ChatRoomCmd cmd)
    {
        var message = cmd.message ?? "";
        if (message.Contains("***", StringComparison.Ordinal)) return;
        var sender = getPlayerByID(cmd.sender);
        var line = (sender?.username ?? "X") + " (" + Utils.getTimeStampString() + "): " + message;
        if (PlayerOptionsMono.blocks.Contains(cmd.sender)) return;
        try
        {
            keepLast(chatMessages, line);
            if (!chatEnabled) return;
            if (chatPanel?.Transform.Find("YellowPanel/AreaInputField/Text")?.GameObject.GetComponent<Text>() is { } window)
            {
                keepLast(chatWindowLines, line);
                window.Value = string.Concat(chatWindowLines.Select(l => l + "\n"));
                if (chatPanel.ActiveSelf) updateChatScroll();
            }
            Utils.trace("[CHAT] MSG from: " + (sender?.externalID ?? ""));
            if (sender == null || !userGeneratedContentEnabled || !playerViews.TryGetValue(sender.viewID, out var panel)) return;
            panel.Transform.Find("ChatBaloon")?.GameObject.GetComponent<ChatBaloonMono>()?.FadeIn(message);
        }
        catch (Exception e)
        {
            Utils.trace("ChatException: " + e.Message + "|" + e.StackTrace);
        }
    }

    partial void onUserJoined(UserJoinedCmd cmd)
    {
        var p = getPlayerByID(cmd.playerID);
        if (p != null && !gameOver)
        {
            SetStatus(p.username + " " + Texts.inst.get("entered"));
            p.replacedByRobot = false;
        }
        updateMultiplayerPS4();
        updateMultiplayerXBox(false);
        systemLine(cmd.playerID, "entered");
    }

    partial void onUserLeft(UserLeftCmd cmd)
    {
        var p = getPlayerByID(cmd.playerID);
        if (p != null && !gameOver && cmd.playerID != _model.selfPlayerInfo.id)
        {
            SetStatus(p.username + " " + Texts.inst.get(cmd.reason == "socket end" ? "was disconnected" : "left"));
            p.replacedByRobot = true;
        }
        updateMultiplayerPS4();
        updateMultiplayerXBox(true);
        systemLine(cmd.playerID, "left");
    }

    /// <summary>Only the four joke sounds are played; any other id from the wire is traced and ignored.</summary>
    partial void onJokeSound(JokeCmd cmd)
    {
        if (!ExtrasPanelMono.isJoke(cmd.soundID))
        {
            Utils.trace("[WARNING] joke_sound with an unknown sound ignored: " + Utils.truncateText(cmd.soundID, 40));
            return;
        }
        presenter.PlaySound(cmd.soundID!);
        if (cmd.sender != _model.selfPlayerInfo.id || !Config.ENABLE_IAP) return;
        _model.numCoins -= Math.Max(0, cmd.cost);
        if (extrasPanel is { ActiveSelf: true } && extrasPanel.Transform.Find("YellowPanel")?.GameObject.GetComponent<ExtrasPanelMono>() is { } extras)
            extras.updateCoins();
    }
}

/// <summary>Scrolls the chat to its newest line once the new text has been laid out (the end is position 1 here).</summary>
public class ChatScrollToEnd : Behaviour
{
    private int frames;

    public void request()
    {
        frames = 2;
        apply();
    }

    private void apply()
    {
        if (GetComponent<ScrollRect>() is { } s) s.VerticalNormalizedPosition = 1;
    }

    protected override void LateUpdate()
    {
        if (frames <= 0) return;
        frames--;
        apply();
    }
}
