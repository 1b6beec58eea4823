using System.Collections;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Input;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Gorvane.screen;
using static Gorvane.board.BoardUi;

namespace Gorvane.board;

public partial class GorvaneScene
{
    private ChatTopic? _chat;

    public ChatTopic chat => _chat ??= new ChatTopic(this);

    public const int CHAT_LINES_KEPT = ChatTopic.CHAT_LINES_KEPT;
    public GameObject? chatBar => chat.chatBar;
    public GameObject? chatPanel => chat.chatPanel;
    public InputField? chatInput => chat.chatInput;
    public bool chatEnabled { get => chat.chatEnabled; set => chat.chatEnabled = value; }
    public bool userGeneratedContentEnabled { get => chat.userGeneratedContentEnabled; set => chat.userGeneratedContentEnabled = value; }
    public List<string> chatMessages => chat.chatMessages;
    public void onChatClick() => chat.onChatClick();
    public bool checkBadWords() => chat.checkBadWords();
    public void onChatOnOffChange(Slider? toggle, float value) => chat.onChatOnOffChange(toggle, value);
    public void updateChatScroll() => chat.updateChatScroll();
}

/// <summary>
/// The table chat: the chat button, bar and window with its switch, sending a line, the lines and balloons of
/// received messages, the notes of players who join and leave, and the joke sounds.
/// </summary>
public sealed class ChatTopic
{
    /// <summary>Lines the chat keeps; older ones are dropped, so a long game cannot grow the window without bound.</summary>
    public const int CHAT_LINES_KEPT = 200;

    private readonly GorvaneScene scene;

    public GameObject? chatButton, chatBar, chatPanel;
    public InputField? chatInput;
    public Slider? chatOnOffToggle;
    public bool chatEnabled = true, userGeneratedContentEnabled = true;
    public List<string> chatMessages = new();
    private readonly List<string> chatWindowLines = new();

    public ChatTopic(GorvaneScene scene) => this.scene = scene;

    private ModelLocator model => scene._model;

    /// <summary>Binds the chat's controls: the button and bar only where the table talks, the bar not for a watcher.</summary>
    public void wire(Func<string, GameObject?> ui, bool watching)
    {
        var talking = model.mode is ModelLocator.MULTIPLAYER or ModelLocator.BLUETOOTH;
        chatButton = ui("ChatButton");
        chatButton?.GetComponent<Button>()?.OnClick.AddListener(onChatClick);
        chatButton?.SetActive(talking);

        chatBar = ui("Chat");
        chatInput = chatBar?.Transform.Find("InputField")?.GameObject.GetComponent<InputField>();
        if (chatInput != null) chatInput.Placeholder!.Value = Texts.inst.get("Type a message...");
        chatInput?.OnEndEdit.AddListener(_ => { if (Config.OS == "switch") onChatSendClick(); });
        chatBar?.SetActive(talking && !watching);
        bindClick(chatBar, "SendImage", onChatSendClick);

        chatPanel = ui("ChatPanel");
        setText(chatPanel, "YellowPanel/TitleText", Texts.inst.get("CHAT"));
        setText(chatPanel, "ChatOnOffToggle/Left Text", Texts.inst.get("OFF"));
        setText(chatPanel, "ChatOnOffToggle/Right Text", Texts.inst.get("ON"));
        bindClick(chatPanel, "YellowPanel/CloseImage", closeChat);
        chatOnOffToggle = chatPanel?.Transform.Find("ChatOnOffToggle")?.GameObject.GetComponent<Slider>();
        if (chatOnOffToggle == null) return;
        chatOnOffToggle.SetValueWithoutNotify(model.GetInt(PreferenceKeys.chatEnabled));
        chatEnabled = (int)chatOnOffToggle.Value == 1;
        chatOnOffToggle.OnValueChanged.AddListener(v => onChatOnOffChange(chatOnOffToggle, v));
    }

    public void onChatClick()
    {
        scene.closeOptionsMenu();
        scene.menus.showInfoButton(false);
        if (scene.isRefusedGuest)
        {
            DulmaBehaviour.presenter.ShowPopup(Texts.inst.get(MenusTopic.GUEST_TEXT));
            return;
        }
        chatPanel?.SetActive(true);
        updateChatScroll();
    }

    private void closeChat()
    {
        chatPanel?.SetActive(false);
        scene.menus.showInfoButton(true);
    }

    public void onChatSendClick()
    {
        // Return reaches here in every game; only a shown chat bar sends.
        if (chatInput == null || chatBar is not { ActiveInHierarchy: true }) return;
        Utils.trace("[INFO]ChatSend");
        chatInput.Placeholder?.GameObject.SetActive(false);
        var text = chatInput.Text ?? "";
        if (text.Length == 0 || text.Length > Config.CHAT_MESSAGE_MAX || (Config.OS == "switch" && !chatEnabled)) return;
        if (checkBadWords()) return;
        scene.sendGame("room_message", new ChatRoomRequestCmd(text));
        chatInput.Text = "";
        // After Return the field keeps the keyboard, so the player can go on typing.
        try
        {
            var keys = InputSystem.Current;
            if (Utils.isDesktop() && (keys.GetKeyUp(Key.Return) || keys.GetKeyUp(Key.KeypadEnter)))
                chatInput.Engine.EventSystem.SetSelected(chatInput.GameObject);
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
        model.SetInt(PreferenceKeys.chatEnabled, (int)value);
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

    /// <summary>A line of the table's own (a property changing hands): kept, never shown in the window.</summary>
    public void addTableNote(string line) => chatMessages.Add(line);

    private string nameOrX(int playerID) => scene.getPlayerByID(playerID)?.username ?? "X";

    private void systemLine(int playerID, string what)
        => keepLast(chatMessages, "System: (" + Utils.getTimeStampString() + "): " + nameOrX(playerID) + " " + Texts.inst.get(what));

    // ---- received ----

    public void onChatRoomMsg(ChatRoomCmd cmd)
    {
        var message = cmd.message ?? "";
        if (message.Contains("***", StringComparison.Ordinal)) return;
        var sender = scene.getPlayerByID(cmd.sender);
        var line = (sender?.username ?? "X") + " (" + Utils.getTimeStampString() + "): " + message;
        if (PlayerOptionsMono.blocks.Contains(cmd.sender)) return;
        try
        {
            keepLast(chatMessages, line);
            if (!chatEnabled) return;
            if (chatPanel?.Transform.Find(ChatWindowPanel.LINES)?.GameObject.GetComponent<Text>() is { } window)
            {
                keepLast(chatWindowLines, line);
                // Players' lines keep their own direction, each line from its first letter.
                window.Direction = TextDirection.FirstStrong;
                window.Value = string.Concat(chatWindowLines.Select(l => l + "\n"));
                if (chatPanel.ActiveSelf) updateChatScroll();
            }
            Utils.trace("[CHAT] MSG from: " + (sender?.externalID ?? ""));
            if (sender == null || !userGeneratedContentEnabled || !scene.playerViews.TryGetValue(sender.viewID, out var panel)) return;
            panel.Transform.Find("ChatBaloon")?.GameObject.GetComponent<ChatBaloonMono>()?.FadeIn(message);
        }
        catch (Exception e)
        {
            Utils.trace("ChatException: " + e.Message + "|" + e.StackTrace);
        }
    }

    public void onUserJoined(UserJoinedCmd cmd)
    {
        var p = scene.getPlayerByID(cmd.playerID);
        if (p != null && !scene.gameOver)
        {
            scene.SetStatus(p.username + " " + Texts.inst.get("entered"));
            p.replacedByRobot = false;
        }
        scene.updateMultiplayerPS4();
        scene.updateMultiplayerXBox(false);
        systemLine(cmd.playerID, "entered");
    }

    public void onUserLeft(UserLeftCmd cmd)
    {
        var p = scene.getPlayerByID(cmd.playerID);
        if (p != null && !scene.gameOver && cmd.playerID != model.selfPlayerInfo.id)
        {
            scene.SetStatus(p.username + " " + Texts.inst.get(cmd.reason == "socket end" ? "was disconnected" : "left"));
            p.replacedByRobot = true;
        }
        scene.updateMultiplayerPS4();
        scene.updateMultiplayerXBox(true);
        systemLine(cmd.playerID, "left");
    }

    /// <summary>Only the four joke sounds are played; any other id from the wire is traced and ignored.</summary>
    public void onJokeSound(JokeCmd cmd)
    {
        if (!ExtrasPanelMono.isJoke(cmd.soundID))
        {
            Utils.trace("[WARNING] joke_sound with an unknown sound ignored: " + Utils.truncateText(cmd.soundID, 40));
            return;
        }
        DulmaBehaviour.presenter.PlaySound(cmd.soundID!);
        if (cmd.sender != model.selfPlayerInfo.id || !Config.ENABLE_IAP) return;
        model.numCoins -= Math.Max(0, cmd.cost);
        scene.menus.refreshExtrasCoins();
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
