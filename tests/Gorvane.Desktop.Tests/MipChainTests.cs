namespace Gorvane.Desktop.Tests;

/// <summary>Mipmaps made on the processor: the driver's level sizes, and each level the mean of the one above.</summary>
public class MipChainTests
{
    [Theory]
    // width, height, level sizes down to 1x1 as OpenGL counts them (each side halved, rounded down, at least 1)
    [InlineData(1, 1, "1x1")]
    [InlineData(2, 2, "2x2 1x1")]
    [InlineData(4, 1, "4x1 2x1 1x1")]
    [InlineData(5, 3, "5x3 2x1 1x1")]
    [InlineData(120, 80, "120x80 60x40 30x20 15x10 7x5 3x2 1x1")]
    [InlineData(3, 17, "3x17 1x8 1x4 1x2 1x1")]
    public void Levels_have_the_drivers_sizes(int w, int h, string sizes)
    {
        var expected = sizes.Split(' ');
        Assert.Equal(expected.Length, MipChain.Levels(w, h));
        long bytes = 0;
        foreach (var s in expected)
        {
            var p = s.Split('x');
            bytes += int.Parse(p[0]) * int.Parse(p[1]) * 4;
        }
        Assert.Equal(bytes, MipChain.Size(w, h));
        Assert.Equal(bytes, MipChain.Build(new byte[w * h * 4], w, h).Length);
    }

    [Fact]
    public void Each_level_is_the_mean_of_the_blocks_above_it_channel_by_channel()
    {
        // 4x2: a left block of red (alpha 0 and 255 mixed) and a right block of grey steps.
        var px = new byte[]
        {
            255, 0, 0, 0,    255, 0, 0, 255,    10, 10, 10, 255,  20, 20, 20, 255,
            255, 0, 0, 255,  255, 0, 0, 255,    30, 30, 30, 255,  40, 40, 40, 255,
        };
        var chain = MipChain.Build(px, 4, 2);
        Assert.Equal(px, chain[..32]);
        // Level 1 is 2x1: alpha 3/4 of 255 rounds to 191; grey (10+20+30+40)/4 = 25.
        Assert.Equal(new byte[] { 255, 0, 0, 191, 25, 25, 25, 255 }, chain[32..40]);
        // Level 2 is 1x1.
        Assert.Equal(new byte[] { 140, 13, 13, 223 }, chain[40..44]);
    }

    [Fact]
    public void An_odd_side_folds_its_last_row_and_column_into_the_last_block()
    {
        // 3x3 of values 0..8 in red: the 1x1 level averages all nine, not only the top-left four.
        var px = new byte[3 * 3 * 4];
        for (var i = 0; i < 9; i++) { px[i * 4] = (byte)(i * 10); px[i * 4 + 3] = 255; }
        var chain = MipChain.Build(px, 3, 3);
        Assert.Equal(new byte[] { 40, 0, 0, 255 }, chain[36..40]);
    }

    [Fact]
    public void A_large_level_made_in_bands_matches_one_made_row_by_row()
    {
        // 600x400 halves to 300x200 = 60,000 pixels (one thread) and 1024x512 to 512x256 (in bands): the same rule.
        foreach (var (w, h) in new[] { (600, 400), (1024, 512) })
        {
            var px = new byte[w * h * 4];
            new Random(7).NextBytes(px);
            var chain = MipChain.Build(px, w, h);
            int nw = w / 2, nh = h / 2, level = w * h * 4;
            foreach (var (x, y) in new[] { (0, 0), (nw - 1, nh - 1), (nw / 2, 63), (nw / 3, 64), (5, nh - 1) })
                for (var c = 0; c < 4; c++)
                {
                    int S(int sx, int sy) => px[(sy * w + sx) * 4 + c];
                    var mean = (S(2 * x, 2 * y) + S(2 * x + 1, 2 * y) + S(2 * x, 2 * y + 1) + S(2 * x + 1, 2 * y + 1) + 2) / 4;
                    Assert.Equal(mean, chain[level + (y * nw + x) * 4 + c]);
                }
        }
    }

    [Fact]
    public void Too_few_pixels_are_refused()
        => Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2));
}
