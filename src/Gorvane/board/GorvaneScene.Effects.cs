/*
 * Plays the money effects of the board: change labels on player panels, the parking pot's sign,
 * the coin burst and the flying stack. The scene's methods only forward to BoardMotion and do
 * nothing while motion is null. BoardMotion finds its targets through view, and adds the animating
 * component to a label, sign or stack that lacks one.
 */
using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;
using Gorvane.screen;

namespace Gorvane.board;

public partial class GorvaneScene
{
    /// <summary>The floating "+ " / "- " amount on the player's panel.</summary>
    public void animateMoney(PlayerVO player, int differenceMoney) => motion?.animateMoney(player, differenceMoney);

    /// <summary>The parking pot's sign: swung in with the amount, swung out when the pot is empty.</summary>
    public void setParkingMoney(int parkingMoney) => motion?.setParkingMoney(parkingMoney);

    /// <summary>The coin burst at the paying player's pawn.</summary>
    public void playParticle(PlayerVO player) => motion?.playParticle(player);
}

public sealed partial class BoardMotion
{
    public const string MoneyPlusTemplate = "Prefabs/MoneyPlus", MoneyMinusTemplate = "Prefabs/MoneyMinus", MoneyStackTemplate = "Prefabs/Cash/Money";

    /// <summary>The text of a money change label.</summary>
    public static string moneyText(int differenceMoney)
        => (differenceMoney < 0 ? "- " : "+ ") + Config.DOLLAR + Math.Abs(differenceMoney);

    /// <summary>
    /// The sign of the amount picks both template and text, and zero counts as a gain: -150 gives
    /// "- " and the currency mark with 150, 0 gives "+ " with 0. A player without a panel is traced
    /// and gets no label.
    /// </summary>
    public void animateMoney(PlayerVO player, int differenceMoney)
    {
        if (!view.playerViews.TryGetValue(player.viewID, out var panel))
        {
            Utils.trace("[ERROR] unable to find player " + player.viewID + " id:" + player.playerID + "num views:" + view.playerViews.Count);
            return;
        }
        var label = GameObject.Instantiate(differenceMoney < 0 ? MoneyMinusTemplate : MoneyPlusTemplate, panel.Transform);
        if (label.GetComponentInChildren<Text>(true) is { } text) text.Value = moneyText(differenceMoney);
        label.RectTransform?.Stretch(0);
        (label.GetComponent<FadeMono>() ?? label.AddComponent<FadeMono>()).FadeIn();
    }

    /// <summary>
    /// Remembers whether the sign is swung in, so repeated amounts do not replay the swing.
    /// </summary>
    public bool tabelaShown;

    /// <summary>
    /// Going 0, 50, 120, 0 calls show at 50, changes only the text at 120, then clears the text and
    /// calls hide at the last 0. A further 0, or a negative amount, changes nothing.
    /// </summary>
    public void setParkingMoney(int parkingMoney)
    {
        var sign = view.tabela.GetComponent<RotateTabelaMono>() ?? view.tabela.AddComponent<RotateTabelaMono>();
        var text = view.tabela.GetComponentInChildren<TextMesh>(true);
        if (parkingMoney > 0)
        {
            if (!tabelaShown)
            {
                sign.show();
                tabelaShown = true;
            }
            if (text != null) text.Text = Config.DOLLAR + parkingMoney;
        }
        else if (parkingMoney == 0 && tabelaShown)
        {
            tabelaShown = false;
            if (text != null) text.Text = "";
            sign.hide();
        }
    }

    public void playParticle(PlayerVO player)
    {
        // This check comes first because pawnOf is then used as non-null.
        if (!view.playerPawns.ContainsKey(pawnKey(player)))
        {
            Utils.trace("[ERROR] PLAYER PAWN NOT FOUND color::" + player.colorID);
            return;
        }
        var pawn = pawnOf(player)!;
        // One shared effect serves all players, so a new burst moves it and starts it over, even
        // if the last is still running.
        var fx = view.cashParticle;
        fx.Transform.Position = pawn.Transform.Position;
        fx.SetActive(true);
        restart(fx);
        sound(SoundUtils.COIN_DROP);
    }

    /// <summary>Plays a particle effect from its start: its own system and those of its children.</summary>
    public static void restart(GameObject fx)
    {
        foreach (var ps in fx.GetComponentsInChildren<ParticleSystem>(true))
        {
            // Stopping first lets a system that is still playing begin again.
            ps.Stop(true);
            ps.Play();
        }
    }

    /// <summary>Flies a money stack showing the sum from one point to another (the rent scene).</summary>
    public GameObject? flyMoney(Vector3 from, Vector3 to, int rent)
    {
        // Without the template there is no stack, so callers must be ready for null.
        if (!Platform.Assets.Resources.HasTemplate(MoneyStackTemplate)) return null;
        var stack = GameObject.Instantiate(MoneyStackTemplate, view.root.Transform);
        (stack.GetComponent<MoneyAnimateMono>() ?? stack.AddComponent<MoneyAnimateMono>()).play(from, to, rent);
        return stack;
    }
}
