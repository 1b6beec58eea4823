using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.foundation.art;
using static Gorvane.board.art.PawnArt;

namespace Gorvane.board.art;

/// <summary>
/// The debris of a bankrupt pawn: shards in the pawn's own colours, thrown out from where it stood, bouncing
/// on the board and fading away, with a flash and a puff of smoke. The object removes itself at the end.
/// </summary>
public static class Debris
{
    public const int Shards = 22;

    public static void build(GameObject go, string key)
    {
        go.Name = "bankrupt_" + key;
        var sample = PawnArt.Build(go.Transform, "Sample", key, Vector3.Zero);
        // Plain loops over an array: generic code over colours (queries, lists, sets) is not in the ready-made
        // images and was compiled on the frame of the first bankruptcy, 6-20 ms.
        var renderers = sample.GetComponentsInChildren<MeshRenderer>(true);
        var colours = new Color[Math.Max(1, renderers.Count)];
        var count = 0;
        foreach (var r in renderers)
            if (r.GameObject.Name != "Shadow" && !has(colours, count, r.Material.Color)) colours[count++] = r.Material.Color;
        GameObject.DestroyImmediate(sample);
        if (count == 0) colours[count++] = BoardPalette.Steel;
        var hash = 17;
        foreach (var ch in key) hash = hash * 31 + ch;
        var rng = new Random(hash);
        for (var i = 0; i < Shards; i++)
        {
            var s = 0.05f + (float)rng.NextDouble() * 0.09f;
            Shapes.Part(go.Transform, "Shard", Primitives.Get(i % 3 == 0 ? PrimitiveType.Cone : PrimitiveType.Cube), colours[i % count], 0.7f,
                new Vector3(((float)rng.NextDouble() - 0.5f) * 0.3f, 0.1f + (float)rng.NextDouble() * 0.6f, ((float)rng.NextDouble() - 0.5f) * 0.3f),
                new Vector3(s, s * (0.6f + (float)rng.NextDouble()), s), new Vector3(rng.Next(360), rng.Next(360), rng.Next(360)));
        }
        var flash = new GameObject("Flash", go.Transform);
        flash.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        var ps = flash.AddComponent<ParticleSystem>();
        ps.Loop = false; ps.EmissionRate = 0; ps.Burst = 50; ps.Duration = 0.2f; ps.StartLifetime = 0.9f; ps.StartSpeed = 3.5f;
        ps.StartSize = 0.22f; ps.StartColor = Color.Hex("#FFD36A"); ps.EndColor = Color.Hex("#5A5A5A") with { A = 0 };
        ps.Shape = ParticleShape.Sphere; ps.ShapeRadius = 0.2f; ps.Gravity = new Vector3(0, 1.2f, 0);
        ps.Seed = rng.Next();
        go.AddComponent<DebrisBurst>().seed = rng.Next();
    }

    private static bool has(Color[] colours, int count, Color c)
    {
        for (var i = 0; i < count; i++)
            if (colours[i].Equals(c)) return true;
        return false;
    }
}

/// <summary>Throws the shards of a debris object and removes it once they have faded.</summary>
public class DebrisBurst : Behaviour
{
    public const float Life = 2.6f, FadeFrom = 1.7f, Gravity = 9.5f;

    public int seed;
    private float _age;
    private readonly List<(Transform t, Vector3 v, Vector3 spin, Color c)> _shards = new();
    private float _floor;

    protected override void Start()
    {
        var rng = new Random(seed);
        _floor = BoardGeometry.WorldCenter.Y + BoardArt.Surface + 0.03f;
        foreach (var t in Transform.Children)
        {
            if (t.Name != "Shard") continue;
            var out_ = new Vector3(t.LocalPosition.X, 0, t.LocalPosition.Z);
            var dir = out_.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(out_);
            var v = dir * (1.5f + (float)rng.NextDouble() * 2.5f) + new Vector3(0, 2.5f + (float)rng.NextDouble() * 3f, 0);
            var spin = new Vector3(rng.Next(-720, 720), rng.Next(-720, 720), rng.Next(-720, 720));
            _shards.Add((t, v, spin, t.GameObject.GetComponent<MeshRenderer>()!.Material.Color));
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        _age += dt;
        var fade = _age < FadeFrom ? 1 : Math.Clamp(1 - (_age - FadeFrom) / (Life - FadeFrom), 0, 1);
        for (var i = 0; i < _shards.Count; i++)
        {
            var (t, v, spin, c) = _shards[i];
            v.Y -= Gravity * dt;
            var p = t.Position + v * dt;
            if (p.Y < _floor)
            {
                // A bounce that loses most of its speed, then the shard slides to rest.
                p.Y = _floor;
                v = new Vector3(v.X * 0.6f, -v.Y * 0.35f, v.Z * 0.6f);
                spin *= 0.5f;
            }
            t.Position = p;
            t.LocalEulerAngles += spin * dt;
            var r = t.GameObject.GetComponent<MeshRenderer>()!;
            r.Material.Color = c with { A = c.A * fade };
            if (fade < 1) r.Material.Blend = BlendMode.Transparent;
            _shards[i] = (t, v, spin, c);
        }
        if (_age >= Life) GameObject.Destroy(GameObject);
    }
}
