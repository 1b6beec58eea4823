using System.Numerics;
using Gorvane.board.art;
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
    public const string MoneyStackTemplate = "Prefabs/Cash/Money";

    /// <summary>The text of a money change label.</summary>
    public static string moneyText(int differenceMoney)
        => (differenceMoney < 0 ? "- " : "+ ") + Config.DOLLAR + Math.Abs(differenceMoney);

    public void animateMoney(PlayerVO player, int differenceMoney)
    {
        if (!view.playerViews.TryGetValue(player.viewID, out var panel))
        {
            Utils.trace("[ERROR] unable to find player " + player.viewID + " id:" + player.playerID + "num views:" + view.playerViews.Count);
            return;
        }
        var label = MotionArt.moneyLabel(panel.Transform, differenceMoney >= 0);
        if (label.GetComponentInChildren<Text>(true) is { } text) text.Value = moneyText(differenceMoney);
        // Over the texts only: the pawn picture stays in sight.
        if (label.RectTransform is { } rt)
        {
            rt.Stretch(0);
            rt.OffsetMin = new Vector2(PlayerPanels.TextLeft, 0);
        }
        (label.GetComponent<FadeMono>() ?? label.AddComponent<FadeMono>()).FadeIn();
    }

    public bool tabelaShown;

    public void setParkingMoney(int parkingMoney)
    {
        var sign = view.tabela.GetComponent<RotateTabelaMono>() ?? view.tabela.AddComponent<RotateTabelaMono>();
        // The sign reads from both faces.
        var texts = view.tabela.GetComponentsInChildren<TextMesh>(true);
        if (parkingMoney > 0)
        {
            if (!tabelaShown)
            {
                sign.show();
                tabelaShown = true;
            }
            foreach (var text in texts) text.Text = Config.DOLLAR + parkingMoney;
        }
        else if (parkingMoney == 0 && tabelaShown)
        {
            tabelaShown = false;
            foreach (var text in texts) text.Text = "";
            sign.hide();
        }
    }

    public void playParticle(PlayerVO player)
    {
        if (!view.playerPawns.ContainsKey(pawnKey(player)))
        {
            Utils.trace("[ERROR] PLAYER PAWN NOT FOUND color::" + player.colorID);
            return;
        }
        var pawn = pawnOf(player)!;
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
            ps.Stop(true);
            ps.Play();
        }
    }

    /// <summary>The rent between two players on the board: coins burst at the payer, a stack of notes flies to
    /// the receiver, the payer's pawn turns sad and the receiver's happy.</summary>
    public void rentEffect(PlayerVO payer, PlayerVO receiver, int rent)
    {
        var from = pawnOf(payer);
        var to = pawnOf(receiver);
        if (from == null || to == null) return;
        playParticle(payer);
        var lift = new Vector3(0, 1, 0);
        flyMoney(from.Transform.Position + lift, to.Transform.Position + lift, rent);
        from.GetComponent<PawnAnimatorScript>()?.Sad(0, true);
        to.GetComponent<PawnAnimatorScript>()?.Happy(0, true);
    }

    /// <summary>A new turn: the current player's pawn idles, the others that idled stop.</summary>
    public void showTurn(PlayerVO? current, IEnumerable<PlayerVO> players)
    {
        foreach (var p in players)
        {
            if (ReferenceEquals(p, current) || pawnOf(p)?.GetComponent<PawnAnimatorScript>() is not { } a) continue;
            if (a.lastState == "Idle") a.Stop(0);
        }
        if (current != null) pawnOf(current)?.GetComponent<PawnAnimatorScript>()?.Idle(0);
    }

    /// <summary>Flies a money stack showing the sum from one point to another (the rent scene).</summary>
    public GameObject? flyMoney(Vector3 from, Vector3 to, int rent)
    {
        if (!Platform.Assets.Resources.HasTemplate(MoneyStackTemplate)) return null;
        var stack = GameObject.Instantiate(MoneyStackTemplate, view.root.Transform);
        flyStack(stack, from, to, rent);
        return stack;
    }

    /// <summary>Flies a money stack already made; it destroys itself on arrival.</summary>
    public static void flyStack(GameObject stack, Vector3 from, Vector3 to, int rent)
        => (stack.GetComponent<MoneyAnimateMono>() ?? stack.AddComponent<MoneyAnimateMono>()).play(from, to, rent);
}
