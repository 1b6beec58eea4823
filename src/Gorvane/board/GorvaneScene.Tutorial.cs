using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.screen;

namespace Gorvane.board;

/// <summary>
/// The first game's guide on the board: its layer is built with the scene, and the board's moments reach
/// it through <see cref="tutor"/>, which is there only in tutorial mode.
/// </summary>
public partial class GorvaneScene : ITutorialBoard
{
    public Tutorial? tutorial;

    /// <summary>The guide when this game is the tutorial; the board's calls go through it.</summary>
    public Tutorial? tutor => tutorialMode ? tutorial : null;

    bool ITutorialBoard.gateTrade { get => tutorialEnabledTrade; set => tutorialEnabledTrade = value; }
    bool ITutorialBoard.gateBuild { get => tutorialEnabledBuild; set => tutorialEnabledBuild = value; }
    bool ITutorialBoard.gateSell { get => tutorialEnabledSell; set => tutorialEnabledSell = value; }
    bool ITutorialBoard.gateMortgage { get => tutorialEnabledMortgage; set => tutorialEnabledMortgage = value; }
    bool ITutorialBoard.gateRedeem { get => tutorialEnabledRedeem; set => tutorialEnabledRedeem = value; }
    GameObject? ITutorialBoard.rollButton => rollButtonGO;
    GameObject? ITutorialBoard.optionsButtonObject => optionsButton;
    GameObject? ITutorialBoard.buildDismissButton => dismissButton;

    /// <summary>Builds the guide's layer on the interface canvas and hands it the trade dialog's checks.</summary>
    internal void setupTutorial()
    {
        var layer = root?.Transform.Find("2DCanvas/Tutorial")?.GameObject;
        if (layer == null || tutorial != null) return;
        tutorial = TutorialPanel.build(layer, this);
        layer.Transform.SetAsLastSibling();
        if (!tutorialMode) return;
        var trade = tradePanel;
        trade.allowOfferSend = get => tutor?.allowOfferSend(get) ?? true;
        trade.onTradeCompleteClose = () => tutor?.onTradeCompleteClose();
    }

    /// <summary>The welcome follows the board's opening camera move.</summary>
    internal void startTutorialAfterIntro()
    {
        if (tutor == null) return;
        Invoke(() => tutor?.onTutorialStart(), Tutorial.START_DELAY);
    }

    /// <summary>Every turn announcement: the first one closes the gates, each one may bring a step or a hint.</summary>
    internal void tutorialTurn(PlayerVO player, bool inJail)
    {
        if (tutor is not { } t) return;
        if (!t.initialized) t.onTutorialInit();
        t.onCurrentPlayerTurn(player, inJail && player.playerID == _model.player?.playerID);
    }
}
