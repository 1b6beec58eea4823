/*
 * Plays the dice throw and the drawing of chance and chest cards. The scene's methods pass the
 * call to BoardMotion and do nothing when there is no motion object. Both displays work by
 * clearing an animator's controller and then assigning the one for the wanted face or card, so a
 * repeated face or card is still a change of controller. Cards run as a routine on the host
 * because they wait between the two steps.
 */
using System.Collections;
using Gorvane.board.art;
using Gorvane.foundation;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.board;

public partial class GorvaneScene
{
    /// <summary>Throws the dice onto the rolled faces (the third is the speed die).</summary>
    public void playDices(int dice1Val, int dice2Val, string diceID, int dice3Val)
        => motion?.playDices(dice1Val, dice2Val, diceID, dice3Val, isSpeedDice);

    /// <summary>Draws the chance card: it turns up from its deck with its text.</summary>
    public void playLuckCard(string text) => motion?.playCard(true, text);

    /// <summary>Draws the community-chest card: it turns up from its deck with its text.</summary>
    public void playChestCard(string text) => motion?.playCard(false, text);
}

public sealed partial class BoardMotion
{
    public const string CardTextPath = "Root/Movement/TextCanvas/Text";

    public void playDices(int dice1Val, int dice2Val, string diceID, int dice3Val, bool isSpeedDice)
    {
        var d1 = view.dice1; var d2 = view.dice2; var d3 = view.dice3;
        var a1 = d1?.GetComponent<Animator>(); var a2 = d2?.GetComponent<Animator>(); var a3 = d3?.GetComponent<Animator>();
        // The third die and its animator are required only when the speed die is in play.
        if (d1 == null || d2 == null || a1 == null || a2 == null || (isSpeedDice && (d3 == null || a3 == null)))
        {
            Utils.trace("[ERROR] Some dice/controller is null");
            return;
        }
        // Zero has to be stopped here, because the clamp below would turn it into a 1 and show a
        // false roll.
        if (dice1Val == 0 || dice2Val == 0 || (isSpeedDice && dice3Val == 0))
        {
            Utils.trace("[ERROR] Some dice is 0. dice1Val:" + dice1Val + " dice2Val: " + dice2Val);
            return;
        }
        d1.SetActive(true);
        d2.SetActive(true);
        d3?.SetActive(isSpeedDice);
        // Without the speed die, the second die moves to the hidden third die's place.
        if (isSpeedDice) d3!.GetComponent<MeshRenderer>()!.Material = DiceLook.material("DiceSpecial")!;
        else if (d3 != null) d2.Transform.LocalPosition = d3.Transform.LocalPosition;
        var key = diceID ?? "";
        // Loaded materials are kept by dice ID, but an entry that has lost its texture is loaded
        // again. If loading fails, the dice keep the material they already have.
        if (!view.diceMaterials.TryGetValue(key, out var mat) || mat.MainTexture == null)
        {
            var loaded = DiceLook.material(key is "" or "default" ? "DiceDefault" : key);
            if (loaded == null) Utils.trace("[ERROR] Unable to load dice material: " + key);
            else view.diceMaterials[key] = mat = loaded;
        }
        if (mat?.MainTexture != null)
        {
            d1.GetComponent<MeshRenderer>()!.Material = mat;
            d2.GetComponent<MeshRenderer>()!.Material = mat;
        }
        foreach (var a in new[] { a1, a2, a3 }) if (a != null) a.Controller = null;
        // Faces count from 1 and controllers from 0, so a roll of 4 takes index 3; a value above 6
        // is shown as 6.
        a1.Controller = DiceLook.controller(view.diceControllers[Math.Clamp(dice1Val, 1, 6) - 1]);
        a2.Controller = DiceLook.controller(view.diceControllers[Math.Clamp(dice2Val, 1, 6) - 1]);
        if (isSpeedDice) a3!.Controller = DiceLook.controller(view.diceControllers[Math.Clamp(dice3Val, 1, 6) - 1]);
    }

    public void playCard(bool chance, string text)
        => host.StartRoutine(PlayCard(chance ? view.luckCard : view.chestCard, chance ? view.luckCardController : view.chestCardController, text));

    private IEnumerator PlayCard(GameObject card, string controller, string text)
    {
        var animator = card.GetComponent<Animator>();
        // The text is set before the card moves, and also when the card has no animator.
        if (card.Transform.Find(CardTextPath)?.GameObject.GetComponent<TextMesh>() is { } tm)
            CardLook.setText(tm, text, Texts.inst.lang is not ("ZH" or "JA"));
        if (animator == null) yield break;
        animator.Controller = null;
        yield return new WaitForSeconds(0.1f);
        animator.Controller = CardLook.controller(controller);
        // The camera moves to its top view only in 3D, after the card has started to turn.
        if (in3D) view.cameraAnimator?.gotoTop(0.5f, 0);
    }
}
