/*
 * Checks the easing curves and their text names against the fixed table Midpoints, one row per
 * curve. One theory evaluates each row at 0, 0.5 and 1, and a fact compares the table's types with
 * the enum, so a curve added without a row fails. The table is public and static because
 * TweenTests runs on it too, so changing a row also changes what the tweens there are held to.
 */
using Gorvane.Platform.Anim;

namespace Gorvane.Platform.Tests.Anim;

public class EaseTests
{
    // Midpoint values worked out by hand from the closed forms of each curve.
    public static TheoryData<EaseType, float> Midpoints => new()
    {
        { EaseType.Linear, 0.5f },
        { EaseType.EaseInQuad, 0.25f }, { EaseType.EaseOutQuad, 0.75f }, { EaseType.EaseInOutQuad, 0.5f },
        { EaseType.EaseInCubic, 0.125f }, { EaseType.EaseOutCubic, 0.875f }, { EaseType.EaseInOutCubic, 0.5f },
        { EaseType.EaseInQuart, 0.0625f }, { EaseType.EaseOutQuart, 0.9375f }, { EaseType.EaseInOutQuart, 0.5f },
        { EaseType.EaseInQuint, 0.03125f }, { EaseType.EaseOutQuint, 0.96875f }, { EaseType.EaseInOutQuint, 0.5f },
        { EaseType.EaseInSine, 0.2928932f }, { EaseType.EaseOutSine, 0.7071068f }, { EaseType.EaseInOutSine, 0.5f },
        { EaseType.EaseInExpo, 0.03125f }, { EaseType.EaseOutExpo, 0.96875f }, { EaseType.EaseInOutExpo, 0.5f },
        { EaseType.EaseInCirc, 0.1339746f }, { EaseType.EaseOutCirc, 0.8660254f }, { EaseType.EaseInOutCirc, 0.5f },
        { EaseType.EaseInBack, -0.0876975f }, { EaseType.EaseOutBack, 1.0876975f }, { EaseType.EaseInOutBack, 0.5f },
        { EaseType.EaseInElastic, -0.015625f }, { EaseType.EaseOutElastic, 1.015625f }, { EaseType.EaseInOutElastic, 0.5f },
        { EaseType.EaseInBounce, 0.234375f }, { EaseType.EaseOutBounce, 0.765625f }, { EaseType.EaseInOutBounce, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Midpoints))]
    public void Every_curve_starts_at_0_passes_its_midpoint_and_ends_at_1(EaseType type, float mid)
    {
        Assert.Equal(0f, Ease.Evaluate(type, 0f), 5);
        // The last argument is a number of decimal places, 4 here against 5 at the ends, as the
        // table holds rounded decimals. Back and elastic curves leave the 0 to 1 range, so
        // EaseInBack must give about -0.0877, unclamped.
        Assert.Equal(mid, Ease.Evaluate(type, 0.5f), 4);
        Assert.Equal(1f, Ease.Evaluate(type, 1f), 5);
    }

    [Fact]
    public void The_table_covers_every_curve()
    {
        var covered = Midpoints.Select(r => (EaseType)r[0]).ToHashSet();
        Assert.Equal(Enum.GetValues<EaseType>().ToHashSet(), covered);
    }

    [Theory]
    [InlineData("linear", EaseType.Linear)]
    [InlineData("easeInOutSine", EaseType.EaseInOutSine)]
    [InlineData("easeOutExpo", EaseType.EaseOutExpo)]
    [InlineData("easeOutBounce", EaseType.EaseOutBounce)]
    [InlineData("easeInQuart", EaseType.EaseInQuart)]
    [InlineData("easeInElastic", EaseType.EaseInElastic)]
    [InlineData("easeOutCubic", EaseType.EaseOutCubic)]
    [InlineData("no such curve", EaseType.EaseOutExpo)]
    [InlineData(null, EaseType.EaseOutExpo)]
    public void Curves_are_read_by_the_names_the_game_uses(string? name, EaseType expected)
    {
        Assert.Equal(expected, Ease.Parse(name));
        // Null and unknown names fall back to EaseOutExpo in Parse but fail TryParse, so the way
        // back through NameOf is checked only for names that parse.
        if (Ease.TryParse(name, out _)) Assert.Equal(name, Ease.NameOf(expected));
    }
}
