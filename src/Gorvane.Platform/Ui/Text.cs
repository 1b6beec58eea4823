using System.Numerics;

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
    /// <summary>How the paragraph direction is chosen: the interface's, or the first strong letter's for player texts.</summary>
    public TextDirection Direction { get; set; } = TextDirection.Interface;
    /// <summary>Outline/shadow for legibility over the board.</summary>
    public bool Shadow { get; set; }
    public Core.Color ShadowColor { get; set; } = new(0, 0, 0, 0.6f);
    private TextLayoutResult? _layout;
    private (string, TextStyle, Vector2, bool, float, float, int) _key;

    public TextStyle Style => new(Font, FontSize, Bold, Color, Alignment, Wrap, RichText, LineSpacing, Direction);

    /// <summary>The layout of the text in its rectangle (local units, from the top-left corner), cached until something changes.</summary>
    public TextLayoutResult Layout
    {
        get
        {
            var box = Rect.Size;
            var key = (_value, Style, box, BestFit, MinSize, MaxSize, TextLayout.Version);
            if (_layout != null && key == _key) return _layout;
            _key = key;
            _layout = TextLayout.Layout(_value, Style, box, null, BestFit ? (MinSize, MaxSize) : null);
            return _layout;
        }
    }

    private (string, TextStyle, int) _prefKey;
    private Vector2 _pref;
    private (string, TextStyle, int, float) _heightKey;
    private float _height;

    /// <summary>The size the text needs on one line per paragraph at <see cref="FontSize"/>.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var key = (_value, Style, TextLayout.Version);
            if (key == _prefKey && _pref != default) return _pref;
            _prefKey = key;
            return _pref = TextLayout.Measure(_value, Style);
        }
    }

    /// <summary>Height needed when wrapped at <paramref name="width"/>.</summary>
    public float PreferredHeightFor(float width)
    {
        var key = (_value, Style, TextLayout.Version, width);
        if (key == _heightKey) return _height;
        _heightKey = key;
        return _height = TextLayout.Layout(_value, Style, new Vector2(width, float.PositiveInfinity)).Size.Y;
    }
}
