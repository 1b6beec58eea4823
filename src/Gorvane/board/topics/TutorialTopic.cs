using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.screen;

namespace Gorvane.board;

/// <summary>The first game's guide on the board; the scene is its board, and its gates close the action buttons.</summary>
public partial class GorvaneScene : ITutorialBoard
{
    private TutorialTopic? _tutorialTopic;

    public TutorialTopic tutorialTopic => _tutorialTopic ??= new TutorialTopic(this);

    public Tutorial? tutorial => tutorialTopic.tutorial;

    /// <summary>The guide when this game is the tutorial; the board's calls go through it.</summary>
    public Tutorial? tutor => tutorialTopic.tutor;

    public bool tutorialEnabledBuild { get => tutorialTopic.gateBuild; set => tutorialTopic.gateBuild = value; }
    public bool tutorialEnabledSell { get => tutorialTopic.gateSell; set => tutorialTopic.gateSell = value; }
    public bool tutorialEnabledTrade { get => tutorialTopic.gateTrade; set => tutorialTopic.gateTrade = value; }
    public bool tutorialEnabledMortgage { get => tutorialTopic.gateMortgage; set => tutorialTopic.gateMortgage = value; }
    public bool tutorialEnabledRedeem { get => tutorialTopic.gateRedeem; set => tutorialTopic.gateRedeem = value; }

    bool ITutorialBoard.gateTrade { get => tutorialTopic.gateTrade; set => tutorialTopic.gateTrade = value; }
    bool ITutorialBoard.gateBuild { get => tutorialTopic.gateBuild; set => tutorialTopic.gateBuild = value; }
    bool ITutorialBoard.gateSell { get => tutorialTopic.gateSell; set => tutorialTopic.gateSell = value; }
    bool ITutorialBoard.gateMortgage { get => tutorialTopic.gateMortgage; set => tutorialTopic.gateMortgage = value; }
    bool ITutorialBoard.gateRedeem { get => tutorialTopic.gateRedeem; set => tutorialTopic.gateRedeem = value; }
    GameObject? ITutorialBoard.rollButton => rollButtonGO;
    GameObject? ITutorialBoard.optionsButtonObject => optionsButton;
    GameObject? ITutorialBoard.buildDismissButton => dismissButton;

    internal void setupTutorial() => tutorialTopic.setup();
    internal void startTutorialAfterIntro() => tutorialTopic.startAfterIntro();
    internal void tutorialTurn(PlayerVO player, bool inJail) => tutorialTopic.turn(player, inJail);
}

/// <summary>
/// The guide's layer, built with the scene, and the gates it closes on the action buttons. The board's moments
/// reach the guide through <see cref="tutor"/>, which is there only in tutorial mode.
/// </summary>
public sealed class TutorialTopic
{
    private readonly GorvaneScene scene;

    public Tutorial? tutorial;
    public bool gateBuild = true, gateSell = true, gateTrade = true, gateMortgage = true, gateRedeem = true;

    public TutorialTopic(GorvaneScene scene) => this.scene = scene;

    public Tutorial? tutor => scene.tutorialMode ? tutorial : null;

    /// <summary>Builds the guide's layer on the interface canvas and hands it the trade dialog's checks.</summary>
    public void setup()
    {
        var layer = scene.root?.Transform.Find("2DCanvas/Tutorial")?.GameObject;
        if (layer == null || tutorial != null) return;
        tutorial = TutorialPanel.build(layer, scene);
        layer.Transform.SetAsLastSibling();
        if (!scene.tutorialMode) return;
        var trade = scene.tradePanel;
        trade.allowOfferSend = get => tutor?.allowOfferSend(get) ?? true;
        trade.onTradeCompleteClose = () => tutor?.onTradeCompleteClose();
    }

    /// <summary>The welcome follows the board's opening camera move.</summary>
    public void startAfterIntro()
    {
        if (tutor == null) return;
        scene.Invoke(() => tutor?.onTutorialStart(), Tutorial.START_DELAY);
    }

    /// <summary>Every turn announcement: the first one closes the gates, each one may bring a step or a hint.</summary>
    public void turn(PlayerVO player, bool inJail)
    {
        if (tutor is not { } t) return;
        if (!t.initialized) t.onTutorialInit();
        t.onCurrentPlayerTurn(player, inJail && player.playerID == scene._model.player?.playerID);
    }
}
