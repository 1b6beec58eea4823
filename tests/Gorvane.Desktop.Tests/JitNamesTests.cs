namespace Gorvane.Desktop.Tests;

public class JitNamesTests
{
    private static readonly DateTime T0 = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    [Theory]
    // milliseconds after T0 at which a compile started, and the frame it belongs to (frames start at 0, 10, 10, 25)
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(9.9, 0)]
    [InlineData(10, 2)]
    [InlineData(24, 2)]
    [InlineData(25, 3)]
    [InlineData(1000, 3)]
    public void A_compile_belongs_to_the_last_frame_begun_before_it(double ms, int frame)
    {
        // An empty frame (two starts at one time) owns nothing.
        var starts = new[] { 0, 10, 10, 25 }.Select(s => T0.AddMilliseconds(s)).ToList();
        Assert.Equal(frame, JitNames.Place(starts, T0.AddMilliseconds(ms)));
    }
}
