namespace Gorvane.Platform.Ui;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text on a canvas: font, size, colour, alignment, wrapping, best fit and colour tags.</summary>
public class Text : Graphic
{
    private string _value = "";

    public Text() { RaycastTarget = false; }

    public string Value { get => _value; set => _value = value ?? ""; }
    /// <summary>Font family name as fontconfig knows it ("DejaVu Sans"); null for the default face.</summary>
    public string? Font { get; set; }
    public float FontSize { get; set; } = 24;
    public bool Bold { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Break lines at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;
    /// <summary>Shrink (down to <see cref="MinSize"/>) or grow (up to <see cref="MaxSize"/>) the size so the text fits.</summary>
    public bool BestFit { get; set; }
    public float MinSize { get; set; } = 10;
    public float MaxSize { get; set; } = 40;
    /// <summary>Honour &lt;color=#RRGGBB&gt;...&lt;/color&gt; tags.</summary>
    public bool RichText { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Outline/shadow for legibility over the board.</summary>
    public bool Shadow { get; set; }
}
