// Small classes shaped like the protocol's, for the serializer's own rules.
namespace Gorvane.Tests.Serialization;

/// <summary>
/// Head of a three-level chain in which each level adds fields and properties, so member order
/// across base classes can be checked.
/// </summary>
public class GrandBase
{
    public int g;
    public string? gp { get; set; } = "gp";
}

public class MidBase : GrandBase
{
    public int m = 2;
    public bool mp { get; set; }
}

public class Leaf : MidBase
{
    public static int shared = 99;
    public const string name = "leaf";
    public string? l = "l";
    public double lp { get; set; }
    public int zeta;   // declared after lp's field... fields still come before every property
    public List<int>? list { get; set; }
}

public class Numbers
{
    public double d;
    public float f;
    public decimal m;
    public long big;
    public int neg;
    public byte small;
}

/// <summary>
/// The initial values differ from the type defaults, so a member left alone (7) can be told from
/// one overwritten with 0.
/// </summary>
public class WithDefaults
{
    public int kept = 7;
    public string? text = "start";
    public List<string> names { get; set; } = new() { "first" };
    public Inner inner { get; set; } = new() { a = 1 };
    public int readOnly { get; } = 5;
}

public class Inner
{
    public int a;
    public string? b;
}

/// <summary>
/// The sole constructor needs arguments. built is true only if it ran, and extra can be set only
/// afterwards.
/// </summary>
public class NoPlainConstructor
{
    public NoPlainConstructor(int id, string label, bool flag = true)
    {
        this.id = id;
        this.label = label;
        this.flag = flag;
        built = true;
    }

    public int id { get; }
    public string label { get; }
    public bool flag { get; }
    public int extra { get; set; }
    public bool built;
}

public class CaseTwins
{
    public int value;
    public int Value;
}

public class Holder
{
    public object? anything;
    public Dictionary<int, string>? byId;
    public Dictionary<string, Inner>? byName;
    public int[]? arr;
    public Shade shade;
    public int? maybe;
}

/// <summary>
/// No member has the value 0, so an unset Shade matches no name.
/// </summary>
public enum Shade { Light = 1, Dark = 2 }

/// <summary>
/// An instance can point to itself, so following next without a limit would not end.
/// </summary>
public class Cycle
{
    public Cycle? next;
}

/// <summary>
/// The setter throws on negative input before v changes.
/// </summary>
public class Picky
{
    private int v;
    public int value
    {
        get => v;
        set => v = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }
}
