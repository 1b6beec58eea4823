/*
 * Maps linear progress to eased progress for each named curve, and converts between curves and
 * their text names. Evaluate pins the ends first and then picks one formula; the bounce curves
 * share OutBounce and many of the power curves share Pow. Curves written in two parts switch
 * formula at t = 0.5, where both halves give 0.5, so changing one half alone can open a jump. No
 * state is kept between calls.
 */
namespace Gorvane.Platform.Anim;

/// <summary>The standard easing curves, named as the game names them ("easeOutExpo", "linear", ...).</summary>
public enum EaseType
{
    /// <summary>
    /// Member names double as the text that TryParse reads and NameOf writes, so renaming one
    /// changes the accepted names. Numeric text parses too, "3" giving EaseInOutQuad, so the order
    /// matters as well.
    /// </summary>
    Linear,
    EaseInQuad, EaseOutQuad, EaseInOutQuad,
    EaseInCubic, EaseOutCubic, EaseInOutCubic,
    EaseInQuart, EaseOutQuart, EaseInOutQuart,
    EaseInQuint, EaseOutQuint, EaseInOutQuint,
    EaseInSine, EaseOutSine, EaseInOutSine,
    EaseInExpo, EaseOutExpo, EaseInOutExpo,
    EaseInCirc, EaseOutCirc, EaseInOutCirc,
    EaseInBack, EaseOutBack, EaseInOutBack,
    EaseInElastic, EaseOutElastic, EaseInOutElastic,
    EaseInBounce, EaseOutBounce, EaseInOutBounce,
}

/// <summary>Easing functions: progress 0..1 in, eased progress out (back and elastic overshoot).</summary>
public static class Ease
{
    /// <summary>The tweening default.</summary>
    public const EaseType Default = EaseType.EaseOutExpo;

    private const float C1 = 1.70158f;
    private const float C2 = C1 * 1.525f;
    /// <summary>
    /// One more than C1 so that the back curves meet their ends: at t = 1, EaseInBack is C3 - C1 =
    /// 1.
    /// </summary>
    private const float C3 = C1 + 1f;
    /// <summary>
    /// Makes the sine of the one-sided elastic curves repeat every 0.3 of progress; C5 makes it
    /// 0.225 in the two-sided one.
    /// </summary>
    private const float C4 = 2f * MathF.PI / 3f;
    private const float C5 = 2f * MathF.PI / 4.5f;

    public static float Evaluate(EaseType type, float t)
    {
        // Pins the ends, which some formulas only approach: EaseOutExpo would give about 0.999 at
        // t = 1. It also keeps the square roots below from getting a negative number.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (type)
        {
            case EaseType.Linear: return t;
            case EaseType.EaseInQuad: return t * t;
            case EaseType.EaseOutQuad: return 1f - (1f - t) * (1f - t);
            // The second half is the first turned about the midpoint: 0.25 gives 0.125 and 0.75
            // gives 0.875.
            case EaseType.EaseInOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case EaseType.EaseInCubic: return t * t * t;
            case EaseType.EaseOutCubic: return 1f - Pow(1f - t, 3);
            case EaseType.EaseInOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case EaseType.EaseInQuart: return t * t * t * t;
            case EaseType.EaseOutQuart: return 1f - Pow(1f - t, 4);
            case EaseType.EaseInOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case EaseType.EaseInQuint: return Pow(t, 5);
            case EaseType.EaseOutQuint: return 1f - Pow(1f - t, 5);
            case EaseType.EaseInOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;
            case EaseType.EaseInSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case EaseType.EaseOutSine: return MathF.Sin(t * MathF.PI / 2f);
            case EaseType.EaseInOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case EaseType.EaseInExpo: return MathF.Pow(2f, 10f * t - 10f);
            case EaseType.EaseOutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case EaseType.EaseInOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case EaseType.EaseInCirc: return 1f - MathF.Sqrt(1f - t * t);
            case EaseType.EaseOutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case EaseType.EaseInOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - Pow(2f * t, 2))) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            // Dips below 0 before it rises, to about -0.1 near t = 0.42.
            case EaseType.EaseInBack: return C3 * t * t * t - C1 * t * t;
            case EaseType.EaseOutBack: return 1f + C3 * Pow(t - 1f, 3) + C1 * Pow(t - 1f, 2);
            case EaseType.EaseInOutBack:
                return t < 0.5f
                    ? Pow(2f * t, 2) * ((C2 + 1f) * 2f * t - C2) / 2f
                    : (Pow(2f * t - 2f, 2) * ((C2 + 1f) * (t * 2f - 2f) + C2) + 2f) / 2f;
            // The shift of 10.75 puts the sine at -1 when t = 1, so the curve meets 1 there; the
            // 0.75 in EaseOutElastic makes that curve meet 0 at t = 0.
            case EaseType.EaseInElastic: return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * C4);
            case EaseType.EaseOutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * C4) + 1f;
            case EaseType.EaseInOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * C5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * C5) / 2f + 1f;
            case EaseType.EaseInBounce: return 1f - OutBounce(1f - t);
            case EaseType.EaseOutBounce: return OutBounce(t);
            case EaseType.EaseInOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default: return t;
        }
    }

    private static float OutBounce(float t)
    {
        // Four parabolas, each reaching 1 where it meets the next. n1 is d1 squared, so the first
        // gets to 1 at t = 1 / d1; the later ones are shifted to their own centre and raised. For
        // t = 0.5 the second applies: the offset is about -0.045, giving 0.0156 + 0.75 = 0.7656.
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }

    private static float Pow(float x, int n)
    {
        var r = 1f;
        for (var i = 0; i < n; i++) r *= x;
        return r;
    }

    /// <summary>Reads a curve name as the game writes it ("easeInOutSine", "linear"); case does not matter.</summary>
    public static bool TryParse(string? name, out EaseType type)
    {
        type = Default;
        if (string.IsNullOrWhiteSpace(name)) return false;
        // IsDefined is needed because Enum.TryParse also accepts numbers that match no member,
        // such as "99".
        return Enum.TryParse(name.Trim(), ignoreCase: true, out type) && Enum.IsDefined(type);
    }

    /// <summary>The curve named, or the default curve for an unknown name.</summary>
    public static EaseType Parse(string? name) => TryParse(name, out var t) ? t : Default;

    /// <summary>The name as the game writes it: "easeOutExpo", "linear".</summary>
    public static string NameOf(EaseType type)
    {
        var s = type.ToString();
        // Lowers only the first letter; TryParse still reads the result back because it ignores
        // case.
        return char.ToLowerInvariant(s[0]) + s[1..];
    }
}
