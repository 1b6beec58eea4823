/*
 * Pins how DesktopOptions.Parse turns a command line into options, with no window opened and no
 * program started. An accepted line is checked through the returned object and, where it is read,
 * an empty error; a refused one must return null and set the error. Refusals are matched by the
 * start of the message only, so the wording after it can change without failing a test.
 */
namespace Gorvane.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void Scene_parameters_follow_param_up_to_the_next_option()
    {
        // The last pair splits at its first equals sign, giving key playerName and value a=b. The
        // --drive after it ends the list and must still count as an option.
        var o = DesktopOptions.Parse(new[]
        {
            "--scene", "GorvaneScene", "--param", "isSinglePlayer=true", "robotLevels=2|2|2", "playerName=a=b",
            "--drive", "--frames", "5",
        }, out var error)!;
        Assert.Equal("", error);
        Assert.Equal("GorvaneScene", o.Scene);
        Assert.Equal(5, o.Frames);
        Assert.True(o.Drive);
        Assert.Equal(new Dictionary<string, string>
        {
            ["isSinglePlayer"] = "true", ["robotLevels"] = "2|2|2", ["playerName"] = "a=b",
        }, o.Params);
    }

    [Theory]
    [InlineData("--param")]
    [InlineData("--param", "novalue")]
    [InlineData("--param", "=x")]
    public void A_param_without_key_and_value_is_refused(params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.StartsWith("--param needs KEY=VALUE", error);
    }

    /// <summary>
    /// 99999 is above 65535, the highest port. In the last row build is a known goal, yet the one
    /// unknown goal refuses the whole list.
    /// </summary>
    [Theory]
    [InlineData("--link-host needs a port", "--link-host", "0")]
    [InlineData("--link-host needs a port", "--link-host", "x")]
    [InlineData("--link-join needs HOST:PORT", "--link-join", "127.0.0.1:99999")]
    [InlineData("--link-join needs HOST:PORT", "--link-join", "a b")]
    [InlineData("--link-host and --link-join exclude each other", "--link-host", "5000", "--link-join", "127.0.0.1:5000")]
    [InlineData("--seed needs a whole number", "--seed", "x")]
    [InlineData("--pointer needs --drive", "--pointer")]
    [InlineData("--until needs --pointer", "--drive", "--until", "build")]
    [InlineData("--until needs some of build,debt,offer, got sell", "--drive", "--pointer", "--until", "build,sell")]
    public void A_bad_link_seed_or_pointer_option_is_refused(string message, params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void Link_and_seed_options_keep_their_values()
    {
        var host = DesktopOptions.Parse(new[] { "--link-host", "5000", "--seed", "7" }, out _)!;
        Assert.Equal((5000, 7), (host.LinkHostPort, host.Seed));
        Assert.Equal("127.0.0.1:5000", DesktopOptions.Parse(new[] { "--link-join", "127.0.0.1:5000" }, out _)!.LinkJoin);
    }

    [Fact]
    public void Pointer_goals_are_kept_once_each_in_their_order()
    {
        // The repeated offer is dropped and the first keeps its place, so the result follows the
        // command line, not the order in the error message.
        var o = DesktopOptions.Parse(new[] { "--drive", "--pointer", "--until", "offer,build,offer" }, out var error)!;
        Assert.Equal("", error);
        Assert.True(o.Pointer);
        Assert.Equal(new[] { "offer", "build" }, o.Until);
    }

    [Fact]
    public void Clicks_keep_their_order_and_frame_times_take_a_file()
    {
        // Another option stands between the two clicks to show that a later --click adds to the
        // list instead of replacing it.
        var o = DesktopOptions.Parse(new[] { "--click", "box:12", "--frame-times", "t.txt", "--click", "done" }, out var error)!;
        Assert.Equal("", error);
        Assert.Equal(new[] { "box:12", "done" }, o.Clicks);
        Assert.Equal("t.txt", o.FrameTimes);
    }
}
