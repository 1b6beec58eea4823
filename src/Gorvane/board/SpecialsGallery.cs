using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;

namespace Gorvane.board;

/// <summary>
/// The board scene with a sample selection or mini-game open, to look at them in the game's own view:
/// "Specials.build" (regular board), "Specials.build.DeepBoard", "Specials.chance", "Specials.wheel" (mid-spin)
/// and "Specials.revolver" (three chambers loaded). A solo game is set up; the sample opens on its third frame.
/// </summary>
public static class SpecialsGallery
{
    public const string PREFIX = "Specials.";

    public static void Register()
    {
        add("build", "regular", s => build(s));
        add("build.DeepBoard", RulesTablesDeep, s => build(s));
        add("chance", "regular", s => StartCard(s));
        add("wheel", "regular", s =>
        {
            s.showWheel();
            s.playerWheeled(4, 60);
        });
        add("revolver", "regular", s =>
        {
            s.showShoot();
            var gun = s.russianRouletteController!;
            gun.barrelClicked(2);
            gun.barrelClicked(3);
        });
    }

    private const string RulesTablesDeep = engine.RulesTables.DEEP_BOARD;

    private static void add(string name, string layout, Action<GorvaneScene> sample)
        => SceneManager.Register(PREFIX + name, scene =>
        {
            foreach (var (k, v) in new Dictionary<string, string>
                     {
                         ["isSinglePlayer"] = "true", ["isRobots"] = "true", ["robotLevels"] = "2|2", ["numPlayers"] = "3",
                         ["startMoney"] = "1500", ["playerName"] = "Ana",
                     })
                if (string.IsNullOrEmpty(Scenes.getParam(k))) Scenes.setParam(k, v);
            var lang = Scenes.getParam("lang");
            Texts.inst.loadLanguage(string.IsNullOrEmpty(lang) ? "EN" : lang, Platform.Assets.Resources.LoadText);
            ModelLocator.getInstance().gameType = layout;
            GorvaneSceneLayout.Build(scene);
            new GameObject("SpecialsSample").AddComponent<Driver>().sample = sample;
        });

    private static void StartCard(GorvaneScene s) => s.StartRoutine(s.showLuckCardNotice(
        Texts.inst.get("chance_gotopink3", GorvaneScene.cardPlaceholders("world", k => Texts.inst.get(k)))));

    // The own player owns a colour group at 2, 2 and 1 houses and a second group bare: the build lights those it may build on.
    private static void build(GorvaneScene s)
    {
        var me = new PlayerVO { playerID = 1, username = "Ana", money = 1500, colorID = "pink" };
        s.players = new List<PlayerVO> { me };
        ModelLocator.getInstance().player = me;
        s.currentPlayerID = 1;
        var lands = s.propertyCards.OfType<LandVO>().GroupBy(l => l.colorID).Where(g => g.Count() >= 2).Take(3).SelectMany(g => g).ToList();
        var offered = new List<string>();
        foreach (var l in lands)
        {
            l.ownerID = 1;
            if (s.canBuildOn(l)) offered.Add(l.id!);
        }
        s.canBuild = true;
        s.buildOnLands = offered.ToArray();
        s.viewMode = "main";
        s.onBuildClick(null);
    }

    private sealed class Driver : Behaviour
    {
        public Action<GorvaneScene>? sample;
        private int frame;

        protected override void Update()
        {
            if (++frame != 3) return;
            var scene = GameObject.Find("/Scripts")?.GetComponent<GorvaneScene>();
            if (scene != null) sample?.Invoke(scene);
        }
    }
}
