using Gorvane.board.art;
using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Input;

namespace Gorvane.board;

/// <summary>
/// The board on its own, without a game: "BoardPreview" with the parameters layout, view and players
/// (regular board, main view, four players by default), or
/// "BoardPreview.LAYOUT", "BoardPreview.LAYOUT.VIEW" and "BoardPreview.LAYOUT.VIEW.PLAYERS" (view one of main,
/// free, 2d, 3d). The parameters nameType (street-name set) and lang (language) pick the texts; quality (0 to 3)
/// and post (on, off) the graphics. Keys: V next view, L next layout, P more players.
/// </summary>
public static class BoardPreview
{
    public const string SceneName = "BoardPreview";
    public static readonly string[] Views = { "main", "free", "2d", "3d" };

    public static void Register()
    {
        SceneManager.Register(SceneName, _ => Build(Param("layout", "regular"), Param("view", "main"),
            int.TryParse(Scenes.getParam("players"), out var n) ? n : 4));
        foreach (var layout in RulesTables.maps.Keys)
        {
            SceneManager.Register(SceneName + "." + layout, _ => Build(layout, "main", 4));
            foreach (var view in Views)
            {
                SceneManager.Register($"{SceneName}.{layout}.{view}", _ => Build(layout, view, 4));
                foreach (var n in new[] { 2, 5, 8 })
                    SceneManager.Register($"{SceneName}.{layout}.{view}.{n}", _ => Build(layout, view, n));
            }
        }
    }

    private static string Param(string key, string fallback) => Scenes.getParam(key) is { Length: > 0 } v ? v : fallback;

    public static BoardView Build(string layout, string view, int players)
    {
        if (!RulesTables.maps.ContainsKey(layout)) layout = "regular";
        Texts.inst.loadLanguage(Param("lang", "EN"), Platform.Assets.Resources.LoadText);
        // "quality" picks the graphics level (0 draws no shadows); "post" = on/off overrides the picture effect.
        if (int.TryParse(Scenes.getParam("quality"), out var quality)) InitServices.display.setQualityLevel(quality, true);
        var root = new GameObject("Root");
        var board = BoardSetup.build(root, new BoardOptions { layout = layout, nameType = Param("nameType", "world"), lang = Texts.inst.lang, os = Config.OS });
        var list = SamplePlayers(players);
        PlayerPanels.show(root.Transform, list);
        // The sample players' pawns stand on a few squares, so pieces can be judged on the board.
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            var pawn = board.pawnOf(p.pawnID, p.colorID);
            if (pawn == null) continue;
            pawn.SetActive(true);
            pawn.Transform.Position = board.pawnPosition(p.placeIndex, p.colorID, p.pawnID);
        }
        ShowHouses(board);
        board.dice1.SetActive(true);
        board.dice2.SetActive(true);
        board.dice3.SetActive(true);
        var done = root.Transform.Find("DoneButton")!.GameObject;
        done.SetActive(true);
        var ctl = root.AddComponent<PreviewControls>();
        ctl.board = board;
        ctl.layout = layout;
        ctl.players = players;
        ctl.view = Array.IndexOf(Views, view) is var v and >= 0 ? v : 0;
        ctl.apply();
        var post = Scenes.getParam("post");
        BoardLook.setPostProcessing(root.Transform, post is { Length: > 0 } ? post == "on"
            : BoardLook.postProcessingEnabled(Config.OS, BoardLook.storedQuality(ModelLocator.getInstance(), Config.OS), InitServices.display.qualityLevel));
        return board;
    }

    /// <summary>Players with a spread of pawns, colours, languages and squares.</summary>
    public static List<PlayerVO> SamplePlayers(int count)
    {
        var names = new[] { "Mira", "Tobias", "Anouk", "Kenji", "Lucia", "Darius", "Ilse", "Rafael" };
        // names=A|B|... puts other names in the seats (a name in another script, with brackets).
        if (Scenes.getParam("names") is { Length: > 0 } given)
            foreach (var (n, k) in given.Split('|').Take(names.Length).Select((n, k) => (n, k))) names[k] = n;
        var pawns = new[] { "", "horse", "", "palm", "skull", "", "eifell", "heels" };
        var colours = PawnArt.ColourKeys;
        var langs = new[] { "EN", "FR", "DE", "ES", "IT", "RU", "TR", "ZH" };
        var squares = new[] { 0, 0, 3, 6, 12, 21, 27, 37 };
        var list = new List<PlayerVO>();
        for (var i = 0; i < Math.Clamp(count, 1, 8); i++)
            list.Add(new PlayerVO
            {
                playerID = i + 1, username = names[i], pawnID = pawns[i], colorID = colours[i], language = langs[i],
                money = 1500 - i * 135, placeIndex = squares[i], hasTurn = i == 0,
            });
        return list;
    }

    private static void ShowHouses(BoardView board)
    {
        var names = BoardGeometry.Layout(board.options.layout);
        var levels = new Dictionary<string, int> { ["red1"] = 5, ["red2"] = 3, ["green1"] = 2, ["green2"] = 4, ["darkblue1"] = 1, ["purple1"] = 2 };
        var set = board.options.layout == "DeepBoard" ? "village" : "hdefault";
        for (var i = 0; i < names.Length && i < board.housePlaceholders.Length; i++)
            if (levels.TryGetValue(names[i], out var level))
            {
                var holder = board.housePlaceholders[i];
                var h = GameObject.Instantiate(PieceArt.HousePath(set, level), holder.Transform);
                h.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                h.Transform.LocalEulerAngles = System.Numerics.Vector3.Zero;
            }
    }
}

/// <summary>Keys of the board preview.</summary>
public class PreviewControls : Behaviour
{
    public BoardView? board;
    public string layout = "regular";
    public int view;
    public int players = 4;

    public void apply()
    {
        if (board == null) return;
        // As the scene does: the 2D view takes the action buttons to the side bar.
        board.root.Transform.Find("2DCanvas/ButtonsCanvas")!.GameObject.SetActive(BoardPreview.Views[view] != "2d");
        board.root.Transform.Find("2DCanvas/ButtonsCanvas2D")!.GameObject.SetActive(BoardPreview.Views[view] == "2d");
        switch (BoardPreview.Views[view])
        {
            case "free": board.positionCameraFreeView(); break;
            case "2d": board.positionCamera2DView(); break;
            case "3d": board.positionCamera3DView(); break;
            default: board.positionCameraMainView(); break;
        }
    }

    protected override void Update()
    {
        var inp = InputSystem.Current;
        if (inp.GetKeyDown(Key.V)) { view = (view + 1) % BoardPreview.Views.Length; apply(); }
        var layouts = RulesTables.maps.Keys.ToArray();
        if (inp.GetKeyDown(Key.L)) SceneManager.Load($"{BoardPreview.SceneName}.{layouts[(Array.IndexOf(layouts, layout) + 1) % layouts.Length]}.{BoardPreview.Views[view]}.{players}");
        if (inp.GetKeyDown(Key.P)) SceneManager.Load($"{BoardPreview.SceneName}.{layout}.{BoardPreview.Views[view]}.{(players >= 8 ? 2 : players == 2 ? 5 : 8)}");
    }
}
