/*
 * Shows on the board that a player is bankrupt. The scene's bankruptPlayer flags the player and
 * hides the time bar, then hands over to BoardMotion, which tints the panel and picks the pawn's
 * end. A pawn either dies through its animator and stays on the board, or is hidden and replaced
 * with debris by the ExplodePawn routine, which runs on the host. Without a motion object only the
 * flag and the time bar change.
 */
using System.Collections;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;
using Gorvane.screen;

namespace Gorvane.board;

public partial class GorvaneScene
{
    /// <summary>Marks the player out: the panel turns red and the pawn dies or explodes.</summary>
    public void bankruptPlayer(PlayerVO player)
    {
        player.bancrpted = true;
        if (playerViews.TryGetValue(player.viewID, out var panel)) childAt(panel, "TimeBar")?.SetActive(false);
        motion?.bankruptPlayer(player);
    }

    /// <summary>Hides the pawn and puts its debris in its place after the delay.</summary>
    public void ExplodePawn(string pawnid, float delay) => motion?.explodePawnAfter(pawnid, delay);
}

public sealed partial class BoardMotion
{
    public static readonly Color BankruptPanelTint = Color.FromBytes(255, 0, 0, 185);
    public const string DebrisTemplate = "Prefabs/BankruptedPawns/bankrupt_";
    /// <summary>
    /// Both are in seconds.
    /// </summary>
    public const float BeerCrackTime = 1.7f, PisaExplosionAfter = 2.5f;

    /// <summary>Pawns that vanish in an explosion of their debris; the other model pawns die on the board.</summary>
    public static readonly string[] ExplodingPawns = { "horse", "football", "chip", "beer", "pisa", "skull", "devil", "eifell" };

    public void bankruptPlayer(PlayerVO player)
    {
        player.bancrpted = true;
        // A missing panel or image only skips the tint; the pawn is still handled below.
        if (view.playerViews.TryGetValue(player.viewID, out var panel) && panel.GetComponent<Image>() is { } img)
            img.Tint = BankruptPanelTint;
        var key = pawnKey(player);
        if (!view.playerPawns.TryGetValue(key, out var pawn))
        {
            Utils.trace("[ERROR] PLAYER PAWN NOT FOUND #2 key::" + key);
            return;
        }
        var animator = pawn.GetComponent<PawnAnimatorScript>();
        // A pawn whose key is the player's colour explodes whatever the list says. Of the others,
        // "horse" is listed and explodes, while "palm" is not and dies on the board.
        if (key != player.colorID && Array.IndexOf(ExplodingPawns, key) < 0)
        {
            if (key == "ball") sound(SoundUtils.BALL_DEFLATE);
            animator?.Die(false, 0, false);
            if (key == "palm" && animator != null)
            {
                animator.Die(true, 0, false);
                if (animator.holderMaterial is { } m) animator.AnimateShader(0.3f, m, "_Health", 0, false, 0);
            }
            return;
        }
        // Exploding pawns vanish at once, except the beer, which is shown again to crack for 1.7
        // seconds before ExplodePawn hides it.
        pawn.SetActive(false);
        if (key == "beer")
        {
            pawn.SetActive(true);
            sound(SoundUtils.BEER_SAD);
            if (animator?.holderMaterial is { } m) animator.AnimateShader(0, m, "_Cracking", 1, false, 0);
            explodePawnAfter(key, BeerCrackTime);
        }
        else explodePawnAfter(key, 0);
    }

    public void explodePawnAfter(string pawnid, float delay) => host.StartRoutine(ExplodePawn(pawnid, delay));

    public IEnumerator ExplodePawn(string pawnid, float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        // Looked up after the wait, since the pawn may have been removed or destroyed in the
        // meantime.
        if (!view.playerPawns.TryGetValue(pawnid, out var pawn) || pawn.IsDestroyed)
        {
            Utils.trace("[ERROR] Pawn cannot explode because is missing: " + pawnid);
            yield break;
        }
        pawn.SetActive(false);
        Utils.trace("ExplodePawn:" + pawnid);
        // The pawn is already hidden by now, so one without a debris template disappears with no
        // debris and no sound.
        if (!Platform.Assets.Resources.HasTemplate(DebrisTemplate + pawnid))
        {
            Utils.trace("[ERROR]: Cannot explode pawn " + pawnid);
            yield break;
        }
        // The debris shares the pawn's parent and position, and this routine does not remove it.
        var debris = GameObject.Instantiate(DebrisTemplate + pawnid, pawn.Transform.Parent);
        debris.Transform.Position = pawn.Transform.Position;
        if (pawnid == "beer") sound(SoundUtils.BEER_EXPLODE);
        else if (pawnid == "pisa")
        {
            sound(SoundUtils.BEER_SAD);
            yield return new WaitForSeconds(PisaExplosionAfter);
            sound(SoundUtils.PAWN_EXPLOSION);
        }
        else sound(SoundUtils.PAWN_EXPLOSION);
    }
}
