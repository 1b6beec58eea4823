/*
 * Puts a square's ownership, buildings and mortgage state on the board. The GorvaneScene methods
 * only forward to its motion object and do nothing when there is no board view. BoardMotion then
 * finds the square's objects in the view and changes their materials, or adds and hides building
 * models. Callers pass the state wanted, not a change: setHouses and setMortage compare it with
 * what the square's components hold and return early when it already matches. Returning a square
 * to the bank clears its mark and goes through setHouses for the buildings, but leaves the
 * mortgage tint alone.
 */
using Gorvane.board.art;
using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.screen;

namespace Gorvane.board;

public partial class GorvaneScene
{
    /// <summary>Shows the owner's mark (team emblem, pawn picture or colour) on the card's square.</summary>
    public void ownLand(int teamID, string pawnID, string ownerColorID, CardVO card)
        => motion?.ownLand(isTeams, teamID, pawnID, ownerColorID, card);

    /// <summary>Shows the card's square as the bank's: no mark, no buildings.</summary>
    public void ownBankLand(CardVO card) => motion?.ownBankLand(card);

    /// <summary>Shows the buildings of a square: 1 to 4 houses, or the hotel; none for 0.</summary>
    public void setHouses(int landID, int numHouses, bool hasHotel, float delayAnimation, string houseSetName)
        => motion?.setHouses(landID, numHouses, hasHotel, delayAnimation, houseSetName);

    /// <summary>Shows or clears the mortgage tint of a square.</summary>
    public void setMortage(int landID, bool isMortgaged) => motion?.setMortage(landID, isMortgaged);
}

public sealed partial class BoardMotion
{
    /// <summary>
    /// Used only on the deep board: 160 of 255 makes the mark about 63% opaque, so the tile shows
    /// through it.
    /// </summary>
    public const byte OwnerAlphaDeep = 160;
    public static readonly Color MortgagedTint = Color.FromBytes(255, 0, 0, 160);
    /// <summary>
    /// Handed to the material as it stands, so the spelling must match the shader's property name.
    /// </summary>
    public const string MortgageColourProperty = "_MortageColorAlphaisstrength";

    /// <summary>The picture of an owner's mark.</summary>
    public static string ownerSprite(bool isTeams, int teamID, string pawnID, string colorID)
        => isTeams && teamID > 0 ? "Images/teams/team" + teamID
            : pawnID.Length == 0 ? "Images/pawns/default_" + colorID : "Images/pawns/" + pawnID;

    /// <summary>
    /// Looks the mark up by object name, card name plus "_OwnerImage", so renaming either side
    /// breaks the link. Gives null when the object or its renderer is missing.
    /// </summary>
    private MeshRenderer? ownerImage(CardVO card)
        => view.boardCanvas.Transform.Find(card.name + "_OwnerImage")?.GameObject.GetComponent<MeshRenderer>();

    public void ownLand(bool isTeams, int teamID, string pawnID, string ownerColorID, CardVO? card)
    {
        if (card == null) { Utils.trace("[ERROR] preventing exception. No card"); return; }
        if (view.boardCanvas == null) { Utils.trace("[ERROR] boardCanvas is null"); return; }
        var image = ownerImage(card);
        if (image == null) { Utils.trace("[ERROR] cellOwnImage is null"); return; }
        // White keeps the picture's own colours, and the alpha set here undoes the zero that
        // ownBankLand leaves behind.
        image.Material.Color = Color.FromBytes(255, 255, 255, deep ? OwnerAlphaDeep : (byte)255);
        image.Material.Blend = BlendMode.Transparent;
        image.Material.MainTexture = OwnerMarks.texture(ownerSprite(isTeams, teamID, pawnID, ownerColorID));
        image.GameObject.SetActive(true);
    }

    public void ownBankLand(CardVO card)
    {
        if (ownerImage(card) is { } image)
        {
            image.Material.MainTexture = null;
            image.Material.Color = Color.White with { A = 0 };
            image.GameObject.SetActive(false);
        }
        // Runs even when the square has no mark object. Level 0 only hides what stands, so the set
        // name is never used on this path.
        setHouses(card.getLandID(), 0, false, 0, "hdefault");
    }

    /// <summary>The buildings standing (not sinking) on a holder.</summary>
    private static List<HouseAnimMono> standing(GameObject holder)
    {
        var list = new List<HouseAnimMono>();
        foreach (var c in holder.Transform.Children)
            if (c.GameObject.GetComponent<HouseAnimMono>() is { sinking: false } h) list.Add(h);
        return list;
    }

    /// <summary>
    /// One model stands for the whole level, so going from 3 houses to a hotel hides the level 3
    /// model and creates a level 5 one.
    /// </summary>
    public void setHouses(int landID, int numHouses, bool hasHotel, float delayAnimation, string houseSetName)
    {
        if (landID < 0 || landID >= view.housePlaceholders.Length)
        {
            Utils.trace("[ERROR] unable to find house for land " + landID);
            return;
        }
        var holder = view.housePlaceholders[landID];
        if (holder == null)
        {
            Utils.trace("[ERROR] unable to find house placeholder for land " + landID);
            return;
        }
        try
        {
            // The hotel counts as level 5 and overrides numHouses.
            var level = hasHotel ? 5 : numHouses;
            // A model that is sinking no longer counts, so the same table applied twice changes nothing.
            var now = standing(holder);
            if (now.Count == 1 && now[0].level == level) return;
            if (now.Count == 0 && level <= 0) return;
            foreach (var h in now) h.hide(delayAnimation);
            // With nothing to build, the call ends once the old models have been told to hide.
            if (numHouses <= 0 && !hasHotel) return;
            // The template is checked for this very level, so a set that lacks only its hotel
            // falls back to "hdefault" just for the hotel.
            var set = houseSetName.Length > 0 && Platform.Assets.Resources.HasTemplate(PieceArt.HousePath(houseSetName, level)) ? houseSetName : "hdefault";
            var model = GameObject.Instantiate(PieceArt.HousePath(set, level), holder.Transform);
            var anim = model.GetComponent<HouseAnimMono>() ?? model.AddComponent<HouseAnimMono>();
            // Must be set before the next line, which takes the starting height from it; later
            // calls also compare against it.
            anim.level = Math.Clamp(level, 1, 5);
            model.Transform.LocalPosition = new System.Numerics.Vector3(0, HouseAnimMono.depthOf(anim.level), 0);
            // Squares 0 to 10 keep the holder's direction; those from 11 up are turned half round
            // relative to it.
            model.Transform.LocalEulerAngles = landID > 10 ? new System.Numerics.Vector3(0, 180, 0) : System.Numerics.Vector3.Zero;
            anim.show(delayAnimation);
        }
        catch (Exception e)
        {
            Utils.trace("[ERROR] setHouses " + landID + ": " + Utils.exceptionText(e));
        }
    }

    /// <summary>
    /// Corners of the outer ring (0 to 39) and of the inner ring (40 to 63). On the deep board
    /// these return to a colour of their own when a mortgage is lifted.
    /// </summary>
    private static readonly int[] CornerTiles = { 0, 10, 20, 30, 40, 46, 52, 58 };

    public void setMortage(int landID, bool isMortgaged)
    {
        if (landID < 0 || landID >= view.boxes.Length || view.boxes[landID] == null) return;
        var box = view.boxes[landID];
        // The component keeps the last state on the tile itself, which lets a repeated call stop
        // at the next line.
        var mark = box.GetComponent<BoxMono>() ?? box.AddComponent<BoxMono>();
        if (mark.mortgaged == isMortgaged) return;
        var tile = box.GetComponent<MeshRenderer>();
        if (!deep)
        {
            // Returns before the state is recorded, so a later call with the same value tries
            // again.
            if (tile == null || view.mortgageMaterial == null || view.unmortgageMaterial == null) return;
            view.setBoxMortgaged(landID, isMortgaged);
            mark.mortgaged = isMortgaged;
            return;
        }
        // On lifting a mortgage, square 46 takes its entry from the corner colours, or the default
        // colour if it has none, while square 45 becomes clear.
        var colour = isMortgaged ? MortgagedTint
            : Array.IndexOf(CornerTiles, landID) >= 0 ? ModelLocator.getInstance().cornerTilesEnabledColors.GetValueOrDefault(landID) : Color.Clear;
        if (tile != null)
        {
            tile.Material.SetColor(MortgageColourProperty, colour);
            // The tint is what the eye sees; the property is what the two-ring board's tiles carry.
            if (view.mortgageMaterial != null && view.unmortgageMaterial != null) view.setBoxMortgaged(landID, isMortgaged);
        }
        mark.mortgaged = isMortgaged;
        // The "or" patterns all belong to "is", so the child count guards all four inner corners
        // before GetChild(1). Their second mesh needs the same colour as the tile.
        if (landID is 40 or 46 or 52 or 58 && box.Transform.ChildCount > 1
            && box.Transform.GetChild(1).GameObject.GetComponent<MeshRenderer>() is { } second)
            second.Material.SetColor(MortgageColourProperty, colour);
    }
}
