namespace Gorvane.protocol;

/// <summary>"wheel_please": spin the wheel of fortune.</summary>
public class WheelPleaseCmd : Message
{
}

/// <summary>"shoot_please": load and fire the roulette.</summary>
public class ShootPleaseCmd : Message
{
}

/// <summary>"player_wheeled": the sector and the spin strength, so every seat shows the same spin.</summary>
public class PlayerWheeled : Message
{
    /// <summary>Wheel sector, 0 to 15.</summary>
    public int index;
    public int percentage;

    public PlayerWheeled()
    {
    }

    public PlayerWheeled(int randIndex, int perc)
    {
        index = randIndex;
        percentage = perc;
    }
}

/// <summary>"player_shooted".</summary>
public class PlayerShooted : Message
{
    /// <summary>False: the shot was fatal.</summary>
    public bool isAlive = true;
    /// <summary>The loading the player sent, "1" per loaded chamber.</summary>
    public string? numBullets = "000001";

    public PlayerShooted()
    {
    }

    public PlayerShooted(bool isAlive, string? numBullets)
    {
        this.isAlive = isAlive;
        this.numBullets = numBullets;
    }
}

/// <summary>"olympics_select": lands the olympics marker may go on.</summary>
public class OlympicSelectCmd : Message
{
    public List<int>? lands { get; set; }

    public OlympicSelectCmd()
    {
    }

    public OlympicSelectCmd(List<int>? lands)
    {
        this.lands = lands;
    }
}

/// <summary>"olympics": the marker now stands on <see cref="landID"/>.</summary>
public class OlympicsCmd : Message
{
    public int landID { get; set; }

    public OlympicsCmd()
    {
    }

    public OlympicsCmd(int landID, int timeout)
    {
        this.landID = landID;
        this.timeout = timeout;
    }
}

/// <summary>"lighting_select": lands the lighting marker may go on.</summary>
public class LightingSelectCmd : Message
{
    public List<int>? lands { get; set; }

    public LightingSelectCmd()
    {
    }

    public LightingSelectCmd(List<int>? lands)
    {
        this.lands = lands;
    }
}

/// <summary>"lighting": the marker now stands on <see cref="landID"/>.</summary>
public class LightingCmd : Message
{
    public int landID { get; set; }

    public LightingCmd()
    {
    }

    public LightingCmd(int landID, int timeout)
    {
        this.landID = landID;
        this.timeout = timeout;
    }
}

/// <summary>"trap_bed_select".</summary>
public class TrapBedSelectCmd : Message
{
    public List<int>? lands { get; set; }
    /// <summary>True: a trap is to be set; false: a bed. Set after construction.</summary>
    public bool isTrap { get; set; }

    public TrapBedSelectCmd()
    {
    }

    public TrapBedSelectCmd(List<int>? lands)
    {
        this.lands = lands;
    }
}

/// <summary>"trap_bed".</summary>
public class TrapBedCmd : Message
{
    public int landID { get; set; }
    public bool isTrap { get; set; }

    public TrapBedCmd()
    {
    }

    public TrapBedCmd(int landID, bool isTrap, int timeout)
    {
        this.landID = landID;
        this.isTrap = isTrap;
        this.timeout = timeout;
    }
}

/// <summary>"activate_trap_bed": a trap skips two turns, a bed one.</summary>
public class ActivateTrapBedCmd : Message
{
    public int playerID { get; set; }
    public bool isTrap { get; set; }

    public ActivateTrapBedCmd()
    {
    }

    public ActivateTrapBedCmd(bool isTrap, int playerID, int timeout)
    {
        this.isTrap = isTrap;
        this.playerID = playerID;
        this.timeout = timeout;
    }
}

/// <summary>"tornado_please": squares the tornado may hit.</summary>
public class TornadoPlease : Message
{
    public List<int>? lands { get; set; }

    public TornadoPlease()
    {
    }

    public TornadoPlease(List<int>? lands)
    {
        this.lands = lands;
    }
}

/// <summary>"tornado": one building step is removed on <see cref="landID"/>.</summary>
public class Tornado : Message
{
    public int landID { get; set; }

    public Tornado()
    {
    }

    public Tornado(int landID)
    {
        this.landID = landID;
    }
}

/// <summary>"immunity": the next rent this player would pay is cancelled.</summary>
public class ImmunityCmd : Message
{
    public int playerID { get; set; }

    public ImmunityCmd()
    {
    }

    public ImmunityCmd(int playerID, int timeout)
    {
        this.playerID = playerID;
        this.timeout = timeout;
    }
}

/// <summary>"joke_sound", from the game server only.</summary>
public class JokeCmd : Message
{
    public int sender { get; set; }
    public int cost { get; set; }
    public string? soundID { get; set; }

    public JokeCmd()
    {
    }

    public JokeCmd(int playerId, string? soundID, int cost)
    {
        sender = playerId;
        this.soundID = soundID;
        this.cost = cost;
    }
}
