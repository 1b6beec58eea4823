namespace Gorvane.screen;

/// <summary>The screen shapes the camera components fit: 4:3, 3:2, 5:3, and the default (16:9 and the rest).</summary>
public enum ScreenShape { Default, R4x3, R3x2, R5x3 }

/// <summary>The board layout's own shapes: 4:3, 5:4 and wide.</summary>
public enum BoardShape { Wide, R4x3, R5x4 }

/// <summary>
/// The two aspect rules. Both compare the ratio with the single-precision values of their bounds; the camera
/// components' ratio is computed in double precision, the board layout's in single precision.
/// </summary>
public static class AspectClass
{
    public static ScreenShape screenShape(int width, int height)
    {
        var r = width / (double)height;
        if (r > 1.32f && r < 1.34f) return ScreenShape.R4x3;
        if (r > 1.48f && r < 1.55f) return ScreenShape.R3x2;
        if (r > 1.65f && r < 1.68f) return ScreenShape.R5x3;
        return ScreenShape.Default;
    }

    public static BoardShape boardShape(float aspect)
    {
        if (aspect > 1.32f && aspect < 1.34f) return BoardShape.R4x3;
        if (aspect > 1.22f && aspect < 1.27f) return BoardShape.R5x4;
        return BoardShape.Wide;
    }
}
