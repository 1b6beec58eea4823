using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.board.art;

/// <summary>
/// The board's particle effects: the coin burst at a paying pawn, the whirlwind on a square and the dust of the
/// jail cell landing. Each effect object's own system and those of its children play together when restarted.
/// </summary>
public static class EffectsArt
{
    public const string CASH = "CashParticleSystem", TORNADO = "TornadoParticle", JAIL_DUST = "JailDustParticles";
    /// <summary>Seconds from the jail cell's drop to its first touch of the board (the bounce's first landing).</summary>
    public const float JAIL_LANDING = 0.36f;

    public static void build(Transform root)
    {
        if (root.Find(CASH) is { } cash) Cash(cash);
        if (root.Find(TORNADO) is { } tornado) Tornado(tornado);
        if (root.Find(JAIL_DUST) is { } dust)
        {
            dust.LocalPosition = root.Find("Jail")?.LocalPosition ?? dust.LocalPosition;
            JailDust(dust);
        }
    }

    private static ParticleSystem Child(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = local;
        return Once(go.AddComponent<ParticleSystem>());
    }

    // Plays when restarted only, and stops emitting after its cycle.
    private static ParticleSystem Once(ParticleSystem ps)
    {
        ps.Loop = false;
        ps.PlayOnAwake = false;
        ps.EmissionRate = 0;
        return ps;
    }

    private static void Mute(Transform t)
    {
        if (t.GameObject.GetComponent<ParticleSystem>() is { } own) own.Enabled = false;
    }

    private static void Cash(Transform fx)
    {
        Mute(fx);
        // The burst leaves from the pawn's middle; the coins come down on the board round its feet.
        const float lift = 0.75f;
        var coins = Child(fx, "Coins", new Vector3(0, lift, 0));
        coins.Look = ParticleLook.Coin;
        coins.Burst = 30; coins.Duration = 0.1f; coins.MaxParticles = 64;
        coins.Shape = ParticleShape.Cone; coins.ShapeAngle = 32; coins.ShapeRadius = 0.15f;
        coins.StartSpeed = 4.6f; coins.SpeedSpread = 0.3f;
        coins.StartLifetime = 1.7f; coins.LifetimeSpread = 0.2f; coins.FadeOut = 0.3f;
        coins.StartSize = 0.34f; coins.SizeSpread = 0.15f; coins.StartSpin = 16;
        coins.Gravity = new Vector3(0, -12, 0); coins.Floor = true; coins.FloorDepth = lift; coins.Bounciness = 0.35f;
        coins.StartColor = BoardPalette.Gold; coins.EndColor = Color.Hex("#C9952E");

        var glints = Child(fx, "Glints", new Vector3(0, lift, 0));
        glints.Look = ParticleLook.Spark; glints.Additive = true;
        glints.Burst = 18; glints.Duration = 0.1f;
        glints.Shape = ParticleShape.Sphere; glints.ShapeRadius = 0.25f;
        glints.StartSpeed = 2.6f; glints.SpeedSpread = 0.5f; glints.Drag = 2.5f;
        glints.StartLifetime = 0.65f; glints.LifetimeSpread = 0.35f;
        glints.StartSize = 0.42f; glints.SizeSpread = 0.3f; glints.EndSizeScale = 0.25f; glints.StartSpin = 3;
        glints.StartColor = new Color(1f, 0.96f, 0.75f); glints.EndColor = new Color(1f, 0.75f, 0.3f, 0f);

        var flash = Child(fx, "Flash", new Vector3(0, lift, 0));
        flash.Look = ParticleLook.Spark; flash.Additive = true;
        flash.Burst = 1; flash.Duration = 0.1f; flash.StartSpeed = 0; flash.Shape = ParticleShape.Point;
        flash.StartLifetime = 0.3f; flash.StartSize = 1.6f; flash.EndSizeScale = 1.8f;
        flash.StartColor = new Color(1f, 0.86f, 0.45f, 0.8f); flash.EndColor = new Color(1f, 0.7f, 0.2f, 0f);
    }

    private static void Tornado(Transform fx)
    {
        // The funnel: puffs rise from a narrow foot, whirl round it and spread as they climb.
        var funnel = Once(fx.GameObject.GetComponent<ParticleSystem>() ?? fx.GameObject.AddComponent<ParticleSystem>());
        funnel.Look = ParticleLook.Soft;
        funnel.Duration = 2.6f; funnel.EmissionRate = 170; funnel.MaxParticles = 480;
        funnel.Shape = ParticleShape.Ring; funnel.ShapeRadius = 0.12f; funnel.ShapeAngle = 90;
        funnel.StartSpeed = 3.1f; funnel.SpeedSpread = 0.15f;
        funnel.Swirl = 8f; funnel.SwirlWiden = 0.36f;
        funnel.StartLifetime = 1.4f; funnel.LifetimeSpread = 0.2f; funnel.FadeIn = 0.12f;
        funnel.StartSize = 0.32f; funnel.SizeSpread = 0.3f; funnel.EndSizeScale = 3.4f; funnel.StartSpin = 1.5f;
        // Dark and dense at the foot, thinning and paling towards the top.
        funnel.StartColor = new Color(0.5f, 0.54f, 0.6f, 0.85f); funnel.EndColor = new Color(0.86f, 0.88f, 0.92f, 0f);

        // Bits of the square caught up in it, whirling faster and further out.
        var debris = Child(fx, "Debris", Vector3.Zero);
        debris.Look = ParticleLook.Square;
        debris.Duration = 2.4f; debris.EmissionRate = 45; debris.MaxParticles = 160;
        debris.Shape = ParticleShape.Ring; debris.ShapeRadius = 0.3f; debris.ShapeAngle = 80;
        debris.StartSpeed = 2.1f; debris.SpeedSpread = 0.3f;
        debris.Swirl = 9.5f; debris.SwirlWiden = 0.55f;
        debris.StartLifetime = 1.3f; debris.LifetimeSpread = 0.25f;
        debris.StartSize = 0.07f; debris.SizeSpread = 0.4f; debris.StartSpin = 14;
        debris.StartColor = Color.Hex("#5B4A3A"); debris.EndColor = Color.Hex("#3E3328");

        // Dust thrown out along the board at its foot.
        var skirt = Child(fx, "Skirt", new Vector3(0, 0.05f, 0));
        skirt.Look = ParticleLook.Soft;
        skirt.Duration = 2.4f; skirt.EmissionRate = 34; skirt.MaxParticles = 120;
        skirt.Shape = ParticleShape.Ring; skirt.ShapeRadius = 0.35f; skirt.ShapeAngle = 8;
        skirt.StartSpeed = 1.8f; skirt.SpeedSpread = 0.3f; skirt.Drag = 1.8f; skirt.Swirl = 3f;
        skirt.StartLifetime = 1.1f; skirt.LifetimeSpread = 0.2f; skirt.FadeIn = 0.15f;
        skirt.StartSize = 0.5f; skirt.SizeSpread = 0.25f; skirt.EndSizeScale = 2.4f; skirt.StartSpin = 1;
        skirt.StartColor = new Color(0.83f, 0.77f, 0.66f, 0.55f); skirt.EndColor = new Color(0.75f, 0.7f, 0.6f, 0f);
    }

    private static void JailDust(Transform fx)
    {
        Mute(fx);
        // A ring of dust pushed out from under the cell as it lands, rolling and slowing.
        var puff = Child(fx, "Puff", new Vector3(0, 0.1f, 0));
        puff.Look = ParticleLook.Soft;
        puff.Burst = 46; puff.Duration = 0.1f; puff.StartDelay = JAIL_LANDING; puff.MaxParticles = 64;
        puff.Shape = ParticleShape.Ring; puff.ShapeRadius = 1.1f; puff.ShapeAngle = 12;
        puff.StartSpeed = 2.8f; puff.SpeedSpread = 0.35f; puff.Drag = 2.2f;
        puff.StartLifetime = 1.6f; puff.LifetimeSpread = 0.25f; puff.FadeIn = 0.08f;
        puff.StartSize = 0.75f; puff.SizeSpread = 0.3f; puff.EndSizeScale = 2.4f; puff.StartSpin = 1;
        puff.StartColor = Color.Hex("#CDBFA6") with { A = 0.85f }; puff.EndColor = Color.Hex("#B3A58D") with { A = 0 };

        // Grit kicked up, falling back onto the board.
        var grit = Child(fx, "Grit", new Vector3(0, 0.1f, 0));
        grit.Look = ParticleLook.Square;
        grit.Burst = 40; grit.Duration = 0.1f; grit.StartDelay = JAIL_LANDING;
        grit.Shape = ParticleShape.Ring; grit.ShapeRadius = 1.0f; grit.ShapeAngle = 55;
        grit.StartSpeed = 3.4f; grit.SpeedSpread = 0.4f; grit.Gravity = new Vector3(0, -10, 0);
        grit.Floor = true; grit.FloorDepth = 0.1f; grit.Bounciness = 0.25f;
        grit.StartLifetime = 0.9f; grit.LifetimeSpread = 0.3f;
        grit.StartSize = 0.07f; grit.SizeSpread = 0.4f; grit.StartSpin = 12;
        grit.StartColor = Color.Hex("#7A6A55"); grit.EndColor = Color.Hex("#5E5243");
    }
}
