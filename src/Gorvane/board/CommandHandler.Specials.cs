/*
 * Routes card, special-square and mini-game names to the scene method for each, with the message
 * read as the class that method takes. It is tried after the auction and trade group and before
 * the table group. A fault in a case is caught by handleCommand, which then skips the achievement
 * checks and the applied event.
 */
using Gorvane.protocol;

namespace Gorvane.board;

public sealed partial class CommandHandler
{
    /// <summary>The special-square, card and mini-game commands; false when the name is not one of them.</summary>
    private static bool dispatchSpecials(GorvaneScene v, string name, Message? message)
    {
        switch (name)
        {
            case "player_chance_card": v.applyPlayerChanceCard(command<PlayerChanceCardCmd>(name, message)); return true;
            case "player_chest_card": v.applyPlayerChestCard(command<PlayerChestCardCmd>(name, message)); return true;
            // Only the names listed here have an effect: olympics_response, lighting_response and
            // trap_bed_response are in IGNORED, and dispatch returns before trying any group.
            case "olympics": v.applyOlympics(command<OlympicsCmd>(name, message)); return true;
            case "olympics_select": v.applyOlympicsSelect(command<OlympicSelectCmd>(name, message)); return true;
            case "lighting": v.applyLighting(command<LightingCmd>(name, message)); return true;
            case "lighting_select": v.applyLightingSelect(command<LightingSelectCmd>(name, message)); return true;
            case "trap_bed": v.applyTrapBed(command<TrapBedCmd>(name, message)); return true;
            case "trap_bed_select": v.applyTrapBedSelect(command<TrapBedSelectCmd>(name, message)); return true;
            case "activate_trap_bed": v.applyActivateTrapBed(command<ActivateTrapBedCmd>(name, message)); return true;
            case "tornado": v.applyTornado(command<Tornado>(name, message)); return true;
            case "tornado_please": v.applyTornadoPlease(command<TornadoPlease>(name, message)); return true;
            case "immunity": v.applyImmunity(command<ImmunityCmd>(name, message)); return true;
            case "wheel_please": v.applyWheelPlease(command<WheelPleaseCmd>(name, message)); return true;
            case "player_wheeled": v.applyPlayerWheeled(command<PlayerWheeled>(name, message)); return true;
            // Unlike those ignored answers this one is applied. A bare Message with error code 3
            // arrives as a WheelResponseCmd holding code 3 and otherwise its defaults, so
            // applyWheelResponse must cope with an empty body.
            case "wheel_response": v.applyWheelResponse(command<WheelResponseCmd>(name, message)); return true;
            case "shoot_please": v.applyShootPlease(command<ShootPleaseCmd>(name, message)); return true;
            case "player_shooted": v.applyPlayerShooted(command<PlayerShooted>(name, message)); return true;
            case "strategy_card_played": v.applyStrategyCardPlayed(command<StrategyCardPlayedCmd>(name, message)); return true;
            default: return false;
        }
    }
}
