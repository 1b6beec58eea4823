using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.protocol;

namespace Gorvane.board;

/// <summary>
/// A local game stopped at a turn state, to look at: "BoardTurns.STATE" with the board scene's parameters
/// (a solo game's), STATE one of roll (the own turn), robot (a robot's turn), dice (the dice choice), low
/// (little money left), bankrupt (a player out) and card (a drawn chance card). The game stops after its first turn is given; the own turn
/// and the state's commands are then applied on top.
/// </summary>
public static class BoardTurnsPreview
{
    public const string SceneName = "BoardTurns";
    public static readonly string[] States = { "roll", "robot", "dice", "low", "bankrupt", "card" };

    public static void Register()
    {
        foreach (var state in States)
            SceneManager.Register(SceneName + "." + state, scene =>
            {
                GorvaneSceneLayout.Build(scene);
                new GameObject("TurnsPreview").AddComponent<TurnsPreview>().state = state;
            });
    }

    private sealed class TurnsPreview : Behaviour
    {
        public string state = "";
        private bool done;

        protected override void Update()
        {
            var scene = CommandHandler.getInstance().view;
            var me = ModelLocator.getInstance().player;
            if (done || scene == null || me == null || !scene.gameStarted || scene.currentPlayerID == 0 || scene.queuedCommands > 0) return;
            done = true;
            // The game stops here: the engine's pending steps belong to the old view and are dropped.
            EasyTimer.startNewView();
            var robot = scene.players.First(p => p.playerID < 0);
            void send(string name, Message m) => CommandHandler.getInstance().handleCommand(name, m, 0);
            send("current_player_turn", new CurrentPlayerCmd(me.playerID, true, false, false));
            send("play_options", new PlayOptionsCmd(true, true, true, false, null, null, null, null, false, null));
            switch (state)
            {
                case "robot":
                    send("current_player_turn", new CurrentPlayerCmd(robot.playerID, true, false, false));
                    send("player_rolled", new PlayerRolledCmd(robot.playerID, 3, 4, 2, robot.placeIndex + 7, true, false));
                    break;
                case "dice":
                    send("player_rolled", new PlayerRolledCmd(me.playerID, 2, 5, 5, -1, false, false));
                    send("choose_dice_please", new ChooseDicePleaseCmd());
                    break;
                case "low":
                    send("update_money", new UpdateMoneyCmd(new List<PlayerMoneyCmd> { new(me.playerID, 64, false, 0) }, 0));
                    send("finish_round_please", new FinishTurnCmd { canEnd = true });
                    break;
                case "card":
                    send("player_chance_card", new PlayerChanceCardCmd { playerID = me.playerID, cardID = "chance_gotojail" });
                    break;
                case "bankrupt":
                    send("update_money", new UpdateMoneyCmd(new List<PlayerMoneyCmd> { new(robot.playerID, -120, true, 0) }, 0));
                    send("update_money", new UpdateMoneyCmd(new List<PlayerMoneyCmd> { new(me.playerID, -40, false, 0) }, 0));
                    send("finish_round_please", new FinishTurnCmd { canEnd = false });
                    break;
            }
        }
    }
}
