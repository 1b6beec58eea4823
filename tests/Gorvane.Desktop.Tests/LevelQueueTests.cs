namespace Gorvane.Desktop.Tests;

/// <summary>New pictures' mipmap levels made off the drawing thread and handed to the card a budget a frame.</summary>
public class LevelQueueTests
{
    private static byte[] Picture(int side, byte shade) => Enumerable.Repeat(shade, side * side * 4).ToArray();

    [Fact]
    public void A_budget_spreads_new_pictures_over_frames_and_each_comes_whole()
    {
        // Levels made at once (the pool is not what is tested): 4096 pixels a frame, 64x64 pictures.
        var queue = new LevelQueue(4096, make => Task.FromResult(make()));
        var taken = new List<(int Frame, int Id, int Length)>();
        var wanted = Enumerable.Range(1, 5).ToList();
        for (var frame = 0; frame < 10 && wanted.Count > 0; frame++)
        {
            foreach (var id in wanted.ToArray())
                if (queue.Take(id, 0, Picture(64, (byte)id), 64, 64) is { } chain)
                {
                    taken.Add((frame, id, chain.Length));
                    wanted.Remove(id);
                }
            queue.NextFrame();
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, taken.Select(t => t.Frame));
        Assert.All(taken, t => Assert.Equal(MipChain.Size(64, 64), t.Length));
        Assert.Equal(0, queue.Pending);
    }

    [Fact]
    public void A_picture_over_the_budget_goes_alone_first_in_its_frame()
    {
        var queue = new LevelQueue(1000, make => Task.FromResult(make()));
        Assert.NotNull(queue.Take(1, 0, Picture(16, 1), 16, 16));
        // 256 of the frame's 1000 are spent: a 64x64 waits for a frame of its own.
        Assert.Null(queue.Take(2, 0, Picture(64, 2), 64, 64));
        queue.NextFrame();
        Assert.NotNull(queue.Take(2, 0, Picture(64, 2), 64, 64));
    }

    [Fact]
    public void A_picture_shows_nothing_new_until_its_levels_are_made_and_a_change_is_never_shown_stale()
    {
        var makings = new List<TaskCompletionSource<byte[]>>();
        var queue = new LevelQueue(1 << 20, make =>
        {
            var done = new TaskCompletionSource<byte[]>();
            makings.Add(done);
            return done.Task.ContinueWith(_ => make(), TaskContinuationOptions.ExecuteSynchronously);
        });
        var first = Picture(8, 10);
        Assert.Null(queue.Take(7, 0, first, 8, 8));
        queue.NextFrame();
        Assert.Null(queue.Take(7, 0, first, 8, 8));
        Assert.Single(makings);
        // The picture changes before its levels are ready: the old making is let go, a new one begun.
        var second = Picture(8, 200);
        makings[0].SetResult(Array.Empty<byte>());
        Assert.Null(queue.Take(7, 1, second, 8, 8));
        Assert.Equal(2, makings.Count);
        makings[1].SetResult(Array.Empty<byte>());
        var chain = queue.Take(7, 1, second, 8, 8);
        Assert.NotNull(chain);
        Assert.Equal(200, chain![0]);
    }

    [Fact]
    public void Levels_nobody_asks_for_any_more_are_let_go()
    {
        var queue = new LevelQueue(1 << 20, _ => new TaskCompletionSource<byte[]>().Task);
        Assert.Null(queue.Take(3, 0, Picture(8, 1), 8, 8));
        for (var i = 0; i <= LevelQueue.KeepFrames; i++) queue.NextFrame();
        Assert.Equal(0, queue.Pending);
    }
}
