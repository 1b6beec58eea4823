using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.online;

/// <summary>
/// The friends screen's pictures, drawn here: the status lights "Images/online" (green), "Images/busy"
/// (amber, with a die's pip pattern: in a game) and "Images/offline" (a grey ring), the tick of a chosen
/// friend and the eye of a game picked for watching.
/// </summary>
public static class FriendPictures
{
    public const string ONLINE = "Images/online";
    public const string BUSY = "Images/busy";
    public const string OFFLINE = "Images/offline";
    public const string TICK = "Images/friends/tick";
    public const string EYE = "Images/friends/eye";

    private const int Size = 40;

    public static void register()
    {
        ProfilePictures.register();
        Resources.Register(ONLINE, light(ONLINE, GameUi.Theme[Role.Positive], ring: false, pips: false));
        Resources.Register(BUSY, light(BUSY, GameUi.Theme[Role.Warm], ring: false, pips: true));
        Resources.Register(OFFLINE, light(OFFLINE, GameUi.Theme[Role.Quiet], ring: true, pips: false));
        Resources.Register(TICK, tick());
        Resources.Register(EYE, eye());
    }

    /// <summary>The picture of a status: 2 online, 1 playing, anything else offline.</summary>
    public static string statusPicture(int online) => online switch
    {
        GameFriend.ONLINE => ONLINE,
        GameFriend.PLAYING => BUSY,
        _ => OFFLINE,
    };

    private static Vector2 unit(Vector2 p) => (p - new Vector2(Size / 2f)) / (Size / 2f);

    private static Texture light(string name, Color colour, bool ring, bool pips) => ProfilePictures.draw(Size, Size, name, p =>
    {
        var c = unit(p);
        var r = c.Length();
        if (r > 0.86f) return Color.Clear;
        if (ring) return r > 0.62f ? colour : Color.Clear;
        if (pips && (Vector2.Distance(c, new(-0.3f, -0.3f)) < 0.14f || Vector2.Distance(c, Vector2.Zero) < 0.14f
                     || Vector2.Distance(c, new(0.3f, 0.3f)) < 0.14f))
            return GameUi.Theme[Role.Night];
        // A highlight near the top left, so the light reads as lit.
        var shine = Math.Clamp(1 - Vector2.Distance(c, new(-0.3f, -0.35f)) / 0.5f, 0, 1) * 0.35f;
        return new Color(colour.R + (1 - colour.R) * shine, colour.G + (1 - colour.G) * shine, colour.B + (1 - colour.B) * shine, 1);
    });

    private static Texture tick() => ProfilePictures.draw(Size, Size, TICK, p =>
    {
        var c = unit(p);
        if (c.Length() > 0.95f) return Color.Clear;
        var mark = ProfilePictures.nearSegment(c, new(-0.48f, 0.02f), new(-0.14f, 0.38f), 0.14f) || ProfilePictures.nearSegment(c, new(-0.14f, 0.38f), new(0.5f, -0.34f), 0.14f);
        return mark ? GameUi.Theme[Role.Ink] : GameUi.Theme[Role.Accent];
    });

    private static Texture eye() => ProfilePictures.draw(Size, Size, EYE, p =>
    {
        var c = unit(p);
        if (c.Length() > 0.95f) return Color.Clear;
        // An almond made of two circle arcs, an iris and a pupil.
        var almond = Vector2.Distance(c, new(0, 0.62f)) < 0.95f && Vector2.Distance(c, new(0, -0.62f)) < 0.95f;
        var iris = c.Length() < 0.26f;
        var pupil = c.Length() < 0.11f;
        if (pupil) return GameUi.Theme[Role.Night];
        if (iris) return GameUi.Theme[Role.Info];
        return almond ? GameUi.Theme[Role.Text] : GameUi.Theme[Role.Info];
    });
}
