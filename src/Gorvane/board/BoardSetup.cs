using System.Numerics;
using Gorvane.board.art;
using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.screen;

namespace Gorvane.board;

/// <summary>What the board set-up is told: the layout, the street-name set, the language and the edition.</summary>
public sealed record BoardOptions
{
    public string layout { get; init; } = "regular";
    /// <summary>The street-name set of the board texts ("world", "europe", ...); "" and "world" mean the plain names.</summary>
    public string nameType { get; init; } = "world";
    public string lang { get; init; } = "EN";
    public string os { get; init; } = "windows";

    public static BoardOptions fromModel()
    {
        var m = ModelLocator.getInstance();
        return new BoardOptions { layout = m.gameType, nameType = m.nameType ?? "", lang = Texts.inst.lang, os = Config.OS };
    }
}

/// <summary>
/// Prepares the board of the chosen layout, once per board scene: picks the board object, orders the squares by
/// name, collects pawns, dice and cards, makes the materials, writes the localised square labels and places the
/// special-square objects. <see cref="build"/> makes the scene content first; <see cref="setup"/> runs on content
/// that already exists.
/// </summary>
public static class BoardSetup
{
    /// <summary>Label keys shared by every street-name set (so never prefixed); the two-ring board's hospital and
    /// internet squares are services, not streets, and read the same in every set.</summary>
    public static readonly string[] boardConsts =
        { "water", "lamp", "tax1", "tax2", "chance", "chest", "start", "parking", "wheel", "roulette", "none", "prison", "start", "hospital", "internet" };

    /// <summary>Groups whose long one-word names are split in two.</summary>
    public static readonly string[] splitPrefixes = { "darkblue", "brown", "pink", "yellow", "white1", "litegreen1", "purple2", "black1" };

    /// <summary>Colour groups of the two-ring board, first match wins.</summary>
    public static readonly string[] deepGroups =
        { "darkblue", "brown", "blue", "grey", "green", "yellow", "pink", "orange", "red", "white", "litegreen", "black", "purple" };

    public static readonly string[] themedBoards = { "HelloweenBoard", "ChristmasBoard" };

    /// <summary>Offsets of the catalogue pawns above a square marker.</summary>
    public static readonly IReadOnlyDictionary<string, Vector3> CatalogueOffsets = new Dictionary<string, Vector3>(StringComparer.Ordinal)
    {
        ["palm"] = new(0, -0.77f, 0), ["football"] = new(0, -0.77f, 0), ["ball"] = new(0, -0.77f, 0),
        ["beer"] = new(0, -0.77f, 0), ["horse"] = new(0, -0.77f, 0), ["pisa"] = new(0, -0.77f, 0),
        ["chip"] = new(0, -0.74f, -0.25f), ["smile"] = new(0, 0, -0.25f), ["heels"] = new(0.2f, 0, 0),
        ["eifell"] = new(0, 0.43f, 0), ["skull"] = new(1, -0.92f, -0.8f), ["devil"] = new(0, -0.87f, 0),
    };

    /// <summary>Builds the content for the layout under <paramref name="root"/> and prepares it.</summary>
    public static BoardView build(GameObject root, BoardOptions options)
    {
        BoardContent.build(root, options.layout);
        return setup(root, options);
    }

    /// <summary>The street-name set of the board texts: "" for "" and "world", else the set.</summary>
    public static string getNameType(string nameType) => nameType is "" or "world" ? "" : nameType;

    public static BoardView setup(GameObject root, BoardOptions options)
    {
        var v = new BoardView(root, options);
        var deep = options.layout == RulesTables.DEEP_BOARD;
        // 1. Pawns and the jail mesh.
        var pieces = Require(root, "Pieces");
        foreach (var key in PawnArt.ColourKeys) v.playerPawns[key] = Require(pieces, "default_" + key);
        foreach (var key in ModelLocator.getInstance().pawnsPrices.Keys)
        {
            var pawn = Utils.FindInactiveGameObject(pieces, key);
            if (pawn != null) v.playerPawns[key] = pawn;
        }
        v.jailMesh = Require(Require(root, "Jail"), "Root");
        Utils.trace("[SETUPUI] #5");

        // 2. The board object of the layout; the price labels get the game's money sign.
        foreach (var name in ModelLocator.getInstance().boardPrices.Keys)
            if (name != "ChristmasBoard" && root.Transform.Find(name) is { } other) other.GameObject.SetActive(false);
        v.board = Require(root, options.layout);
        v.board.SetActive(true);
        v.boardCanvas = v.board.Transform.Find("2D")?.GameObject ?? throw Missing("2D");
        v.boardCanvas.Transform.Find("CellFrame")?.GameObject.SetActive(false);
        foreach (var child in v.boardCanvas.Transform.Children)
            if (child.Name.Contains("_price", StringComparison.Ordinal) && child.GameObject.GetComponent<TextMesh>() is { } tm && tm.Text.Contains('$'))
                tm.Text = tm.Text.Replace("$", Config.DOLLAR);

        // 3. Pawn offsets: the colour pawns' places around the pink one, and the catalogue's fixed lifts.
        var pink = v.playerPawns["pink"].Transform.Position;
        foreach (var key in PawnArt.ColourKeys)
        {
            var p = v.playerPawns[key].Transform.Position;
            v.pawnOffsets[key] = key switch
            {
                "pink" => new Vector3(0, 0.806f, 0),
                "blue" => new Vector3(0, 0.806f, p.Z - pink.Z),
                "yellow" => new Vector3(p.X - pink.X, 0.806f, 0),
                _ => new Vector3(p.X - pink.X, 0.806f, p.Z - pink.Z),
            };
        }
        foreach (var (key, off) in CatalogueOffsets) v.pawnOffsets[key] = off;

        // 4. Squares by tag, in name order; only the shown board's are found.
        v.cells = Tagged(root, BoardArt.CellTag);
        v.boxes = Tagged(root, BoardArt.BoxTag);
        v.boardCenter = v.board.Transform.Find("Board/BoardCenter")?.GameObject ?? throw Missing("Board/BoardCenter");
        var nameType = getNameType(options.nameType);
        if (nameType != "" && !deep)
        {
            // Shared: the selections' dimming tints a copy, never the cached picture the next board gets.
            v.boardCenter.GetComponent<MeshRenderer>()!.SharedMaterial = BoardMaterials.get(BoardMaterials.CentrePrefix + nameType);
            if (RegionArt.of(nameType) is { } look) BoardArt.RegionTitle(v.board.Transform, Texts.inst.get(nameType), look);
        }

        // 5. Mortgage materials.
        var x = Array.IndexOf(themedBoards, options.layout) >= 0 ? options.layout : "regular";
        v.mortgageMaterial = BoardMaterials.get("Materials/Boards/" + x + "/Board_Mortaged");
        v.unmortgageMaterial = BoardMaterials.get("Materials/Boards/" + x + "/Board");
        // 6. Each tile has its own material already (tinting one never tints another); 7. themed boards keep
        // their printed faces and take the plain tint of the unmortgaged material.
        if (x != "regular")
            foreach (var box in v.boxes) box.GetComponent<MeshRenderer>()!.Material.Color = v.unmortgageMaterial.Color;

        // 8. Group colours of the two-ring board and the rent anchors.
        if (deep)
        {
            var layout = SinglePlayerController.maps[RulesTables.DEEP_BOARD];
            var colours = ModelLocator.getInstance().colorsDeepBoard;
            for (var i = 0; i < layout.Length && i < v.boxes.Length; i++)
            {
                var group = deepGroups.FirstOrDefault(g => layout[i].StartsWith(g, StringComparison.Ordinal));
                if (group != null && colours.TryGetValue(group, out var c))
                    v.boxes[i].GetComponent<MeshRenderer>()!.Material.SetColor("_CellColor", c);
            }
            foreach (var n in new[] { ("RentPayer", 6f), ("RentReceiver", -6f) })
            {
                var anchor = Require(root, n.Item1).Transform;
                anchor.LocalPosition = new Vector3(n.Item2, anchor.LocalPosition.Y, 17.3f);
            }
        }

        // 9. Selection materials, house holders, dice, card decks.
        v.shieldMaterial = BoardMaterials.get("Materials/Shield");
        v.selectPlayerMaterial = BoardMaterials.get("Materials/SelectPlayer");
        v.housePlaceholders = Tagged(root, BoardArt.HouseCellTag);
        v.dice1 = Require(root, "RollingDice1");
        v.dice2 = Require(root, "RollingDice2");
        v.dice3 = Require(root, "RollingDice3");
        v.luckCard = Require(root, deep ? "LuckCardAnimationDeep" : "LuckCardAnimation");
        v.chestCard = Require(root, deep ? "ChestCardAnimationDeep" : "ChestCardAnimation");
        v.luckCard.SetActive(true);
        v.chestCard.SetActive(true);
        Require(root, "Cards_CloverDeep").SetActive(deep);
        Require(root, "Cards_TreasureDeep").SetActive(deep);
        Require(root, "Cards_Clover").SetActive(!deep);
        Require(root, "Cards_Treasure").SetActive(!deep);
        v.luckCardController = deep ? "Controllers/CloverController2D-deep" : "Controllers/CloverController2D";
        v.chestCardController = deep ? "Controllers/VaultController2D-deep" : "Controllers/VaultController2D";
        for (var n = 1; n <= 6; n++) v.diceControllers[n - 1] = "Controllers/Dice" + n + "Controller3D";
        v.diceMaterials[""] = v.diceMaterials["default"] = BoardMaterials.get("Materials/Dice/DiceDefault");

        // 10. Square labels.
        foreach (var label in TaggedAll(v.board, BoardArt.MapTextTag))
        {
            var (text, size) = labelFor(label.Name, options.nameType, options.lang, k => Texts.inst.get(k));
            var bl = label.GetComponent<BoardLabel>() ?? label.AddComponent<BoardLabel>();
            bl.set(text, size);
        }

        // 11. Special-square objects.
        v.tabela = Require(root, "Tabela");
        v.olympics = Require(root, "OlympicsTabela");
        v.olympics.SetActive(false);
        v.lighting = Instantiate("Prefabs/Lighting", root);
        v.trap = Instantiate("Prefabs/Trap", root);
        v.bed = Instantiate("Prefabs/Bed1", root);
        v.cashParticle = Require(root, "CashParticleSystem");
        v.tornadoParticle = Require(root, "TornadoParticle");
        v.jailDustParticles = Require(root, "JailDustParticles");

        // 12. The colour pawns wait hidden until the game shows the ones in use.
        foreach (var key in PawnArt.ColourKeys) v.playerPawns[key].SetActive(false);

        v.cameraAll = Require(root, "CameraAll");
        v.cameraAnimator = v.cameraAll.GetComponent<CameraAnimator>();
        v.cameraAnimator?.setRoot(root);
        v.cameraManager = Require(root, "TurntableCameraManager").GetComponent<TurntableCamera>();
        v.playersCanvas = Require(root, "PlayersCanvas");
        foreach (var id in PlayerPanels.ViewIds) v.playerViews[id] = Require(v.playersCanvas, id);
        v.propertyCards = propertyCardsFor(options.layout);
        return v;
    }

    /// <summary>The text and font size of a square label, by the name set, the language and the group rules.</summary>
    public static (string Text, int Size) labelFor(string name, string nameType, string lang, Func<string, string> localise)
    {
        var set = getNameType(nameType);
        var key = Array.IndexOf(boardConsts, name) < 0 && set != "" ? set + "_" + name : name;
        var text = localise(key);
        var size = text.Length > 8 && !text.Contains(' ') ? 10 : 12;
        if (text.Length > 8 && !text.Contains(' ') && splitPrefixes.Any(p => name.StartsWith(p, StringComparison.Ordinal)))
        {
            var half = text.Length / 2;
            text = text[..half] + " " + text[half..];
            size = 12;
        }
        if (lang is "JA" or "ZH" or "HI") size = 18;
        return (text, size);
    }

    /// <summary>The property cards of a layout: one per land, station and company square, id "land" + index.</summary>
    public static List<CardVO> propertyCardsFor(string layout)
    {
        var squares = BoardGeometry.Layout(layout);
        var table = RulesTables.newProperties().ToDictionary(p => p.id, StringComparer.Ordinal);
        var list = new List<CardVO>();
        for (var i = 0; i < squares.Length; i++)
        {
            if (!table.TryGetValue(BoardContent.CardName(squares[i]), out var p)) continue;
            var id = "land" + i;
            list.Add(p.type switch
            {
                "land" => new LandVO(id, p.id, p.mortage, p.colorID, p.rents, p.houseCost, p.hotelCost, false),
                "station" => new StationVO(id, p.id, p.mortage, false),
                _ => new CompanyVO(id, p.id, p.mortage, p.companyType, false),
            });
        }
        return list;
    }

    /// <summary>The first card whose name (or id) is <paramref name="cardID"/>, a copy when asked, or null.</summary>
    public static CardVO? getPropertyCardByID(IReadOnlyList<CardVO?>? cards, string cardID, bool clone, bool compareByName)
    {
        if (cards == null)
        {
            Utils.trace("[ERROR] getPropertyCardByID - propertyCards are null, " + cardID);
            return null;
        }
        foreach (var c in cards)
        {
            if (c == null) { Utils.trace("[ERROR] getPropertyCardByID - card is null, " + cardID); continue; }
            if (string.Equals(compareByName ? c.name : c.id, cardID, StringComparison.Ordinal)) return clone ? c.clone() : c;
        }
        return null;
    }

    private static GameObject Instantiate(string template, GameObject root)
    {
        if (!Platform.Assets.Resources.HasTemplate(template)) throw Missing(template);
        var go = GameObject.Instantiate(template, root.Transform);
        go.SetActive(false);
        return go;
    }

    /// <summary>Shown objects with the tag under <paramref name="root"/>, ordered by name (ordinal).</summary>
    public static GameObject[] Tagged(GameObject root, string tag)
    {
        var list = new List<GameObject>();
        void Walk(Transform t)
        {
            if (!t.GameObject.ActiveInHierarchy) return;
            if (t.GameObject.Tag == tag) list.Add(t.GameObject);
            foreach (var c in t.Children) Walk(c);
        }
        Walk(root.Transform);
        return list.OrderBy(g => g.Name, StringComparer.Ordinal).ToArray();
    }

    private static List<GameObject> TaggedAll(GameObject root, string tag)
        => root.GetComponentsInChildren<Transform>(true).Select(t => t.GameObject).Where(g => g.Tag == tag).ToList();

    private static GameObject Require(GameObject parent, string name)
        => Utils.FindInactiveGameObject(parent, name) ?? throw Missing(name);

    private static InvalidOperationException Missing(string name) => new("board set-up: no object " + name);
}
