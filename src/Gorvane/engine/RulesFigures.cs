namespace Gorvane.engine;

/// <summary>The rules' amounts of money and the squares they name, beside the rules tables.</summary>
public static class RulesAmounts
{
    /// <summary>Paid for passing or landing on start (and by the cards that send a pawn there).</summary>
    public const int SALARY = 200;
    /// <summary>Paid for passing start from the deep board's inner ring.</summary>
    public const int INNER_RING_SALARY = 100;
    /// <summary>Paid to walk out of jail.</summary>
    public const int JAIL_FEE = 100;
    /// <summary>The square a jailed pawn stands on.</summary>
    public const int JAIL_SQUARE = 10;
    /// <summary>The free-parking square.</summary>
    public const int PARKING_SQUARE = 20;
    /// <summary>The square that sends a pawn to jail.</summary>
    public const int GO_TO_JAIL_SQUARE = 30;
    /// <summary>Turns a pawn sits out in jail.</summary>
    public const int JAIL_TURNS = 3;
}

/// <summary>How long the engine waits, in milliseconds, grouped by what it waits for.</summary>
public static class RulesTimings
{
    // ---- the seat's screen showing something ----
    /// <summary>The pawn walking to jail from the prison square, before the turn ends.</summary>
    public const int TO_JAIL_MS = 3000;
    /// <summary>The rent payment shown, before the payer may finish.</summary>
    public const int RENT_SHOWN_MS = 1500;
    /// <summary>The last move shown, before the game-over table.</summary>
    public const int GAME_OVER_MS = 2000;

    // ---- the seat deciding ----
    /// <summary>A link guest's dice choice, beyond the roll itself, before the engine chooses for it.</summary>
    public const int LINK_DICE_CHOICE_MS = 7000;

    // ---- the engine's own order of steps ----
    /// <summary>Between the step that ends a turn and the finish request, so it comes after what the step sent.</summary>
    public const int FINISH_AFTER_MS = 200;
    /// <summary>A robot's reaction, on top of any delay the command asked for.</summary>
    public const int ROBOT_REACTION_MS = 500;
}
