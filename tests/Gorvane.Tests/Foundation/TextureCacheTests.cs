/*
 * Pins down how TextureCache shares painted pictures: a hit returns the held object without
 * calling the painter, the budget is counted in pixels, and a key being painted makes other askers
 * wait. The first four tests use a cache of their own with painters that count, block or throw, so
 * the path taken through Get shows from outside. The last two go through BoardContent and TileArt,
 * whose pictures outlive one host, so they compare Painter.PaintedOnThisThread before and after
 * instead of expecting a fixed total.
 */
using Gorvane.board;
using Gorvane.board.art;
using Gorvane.foundation.art;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.screen;

namespace Gorvane.Tests.Foundation;

public class TextureCacheTests
{
    private static Texture Picture(int w, int h) => Texture.Solid(w, h, Color.White);

    [Fact]
    public void a_key_is_painted_once_and_another_key_anew()
    {
        var cache = new TextureCache(1000);
        var paints = 0;
        Texture Paint() { paints++; return Picture(4, 4); }
        var a = cache.Get(("Centre", 1036, false), Paint);
        var again = cache.Get(("Centre", 1036, false), Paint);
        var other = cache.Get(("Centre", 1036, true), Paint);
        Assert.Same(a, again);
        Assert.NotSame(a, other);
        Assert.Equal(2, paints);
        // Two 4 x 4 pictures are held at 16 pixels each; the repeated ask adds nothing to the sum.
        Assert.Equal(32, cache.Pixels);
    }

    [Fact]
    public void past_its_budget_it_drops_the_least_recently_used_and_never_holds_a_picture_above_it()
    {
        var cache = new TextureCache(300); // three 10 x 10 pictures
        foreach (var k in new[] { "a", "b", "c" }) cache.Get(k, () => Picture(10, 10));
        // This hit makes "a" the most recently used, which leaves "b" as the oldest. The throwing
        // painter proves that a held key never reaches its painter.
        cache.Get("a", () => throw new InvalidOperationException("held, not painted again"));
        // A fourth picture would bring the sum to 400, so one of 100 pixels has to go and the sum
        // returns to 300.
        cache.Get("d", () => Picture(10, 10));
        Assert.False(cache.Holds("b"));
        Assert.True(cache.Holds("a") && cache.Holds("c") && cache.Holds("d"));
        Assert.Equal(300, cache.Pixels);

        // At 400 pixels this picture alone exceeds the budget of 300. The caller still gets it,
        // but it is not stored and must not push out the three already held.
        var huge = cache.Get("huge", () => Picture(20, 20));
        Assert.Equal(20, huge.Width);
        Assert.False(cache.Holds("huge"));
        Assert.Equal(3, cache.Count);
    }

    [Fact]
    public void a_key_asked_while_another_thread_paints_it_waits_for_that_picture()
    {
        var cache = new TextureCache(1000);
        using var painting = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var paints = 0;
        Texture Slow()
        {
            Interlocked.Increment(ref paints);
            painting.Set();
            // The time limit turns a lost signal into a failed test instead of a hung run.
            Assert.True(release.Wait(TimeSpan.FromSeconds(30)));
            return Picture(4, 4);
        }
        var first = Task.Run(() => cache.Get("table", Slow));
        // The second ask may start only once the first is inside its painter; otherwise either
        // task could become the one that paints.
        Assert.True(painting.Wait(TimeSpan.FromSeconds(30)));
        var second = Task.Run(() => cache.Get("table", Slow));
        // The second asker is waiting, not painting: still one painting after it had time to start its own.
        Assert.False(second.Wait(TimeSpan.FromMilliseconds(200)));
        release.Set();
        Assert.True(Task.WaitAll(new Task[] { first, second }, TimeSpan.FromSeconds(30)));
        Assert.Same(first.Result, second.Result);
        Assert.Equal(1, paints);
        Assert.True(cache.Holds("table"));
    }

    [Fact]
    public void a_painting_that_fails_is_painted_again_by_the_one_who_waited_and_kept()
    {
        var cache = new TextureCache(1000);
        using var painting = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        Texture Broken()
        {
            painting.Set();
            Assert.True(release.Wait(TimeSpan.FromSeconds(30)));
            throw new InvalidDataException("broken picture");
        }
        var first = Task.Run(() => cache.Get("centre", Broken));
        Assert.True(painting.Wait(TimeSpan.FromSeconds(30)));
        // The 2 x 2 size tells the waiter's own picture from anything the first painter could have
        // left behind.
        var waiter = Task.Run(() => cache.Get("centre", () => Picture(2, 2)));
        Assert.False(waiter.Wait(TimeSpan.FromMilliseconds(200)));
        release.Set();
        // The painter's exception goes to the asker who ran it, wrapped by Task.Wait in an
        // AggregateException. The waiter does not inherit it but paints with its own function.
        Assert.IsType<InvalidDataException>(Assert.ThrowsAny<AggregateException>(() => first.Wait(TimeSpan.FromSeconds(30))).InnerException);
        Assert.True(waiter.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(2, waiter.Result.Width);
        // The waiter's own picture is kept for the next asker.
        Assert.True(cache.Holds("centre"));
        Assert.Same(waiter.Result, cache.Get("centre", () => throw new InvalidOperationException("held, not painted again")));
    }

    [Fact]
    public void a_second_board_with_the_same_layout_paints_nothing()
    {
        // Each call sets up and disposes its own host, so a texture shared between two calls must
        // come from a cache that outlives the host.
        Texture?[] Build()
        {
            using var host = new HeadlessHost();
            Texture?[] seen = null!;
            host.BuildScene("TextureCacheTest", _ =>
            {
                var root = new GameObject("Root");
                BoardContent.build(root, "regular");
                var t = root.Transform;
                seen = new[]
                {
                    t.Find("Table")!.GameObject.GetComponent<MeshRenderer>()!.Material.MainTexture,
                    t.Find("regular/Board/BoardCenter")!.GameObject.GetComponent<MeshRenderer>()!.Material.MainTexture,
                    t.Find("CentreMedallion")!.GameObject.GetComponent<Decal>()!.Material!.MainTexture,
                    t.Find("regular/Box01")!.GameObject.GetComponent<MeshRenderer>()!.Material.MainTexture,
                };
            });
            return seen;
        }
        var first = Build();
        // Read after the first build, because that one may or may not paint, depending on what
        // other tests have already put in the cache.
        var before = Painter.PaintedOnThisThread;
        var second = Build();
        Assert.Equal(0, Painter.PaintedOnThisThread - before);
        Assert.All(first, Assert.NotNull);
        for (var i = 0; i < first.Length; i++) Assert.Same(first[i], second[i]);
    }

    [Fact]
    public void the_centre_is_keyed_by_its_size_rings_and_name_set()
    {
        // A size no board uses, so no other test has painted it first.
        const float size = 3.3f;
        var before = Painter.PaintedOnThisThread;
        var plain = TileArt.Centre(size, false);
        var painted = Painter.PaintedOnThisThread - before;
        Assert.True(painted > 0);
        Assert.Same(plain, TileArt.Centre(size, false));
        Assert.Equal(painted, Painter.PaintedOnThisThread - before);
        Assert.NotSame(plain, TileArt.Centre(size, true));
        Assert.NotSame(plain, TileArt.Centre(size, false, RegionArt.of("europe")));
        // The region art is looked up anew for each call, so the key has to match across separate
        // lookups of the same name.
        Assert.Same(TileArt.Centre(size, false, RegionArt.of("europe")), TileArt.Centre(size, false, RegionArt.of("europe")));
    }
}
