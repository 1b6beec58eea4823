using System.Globalization;
using Gorvane.foundation;
using Gorvane.Platform.Ui;

namespace Gorvane.offline;

/// <summary>
/// The capital and rental victory targets of the set-up screens. Entry 0 of each list is "no target"; a
/// capital entry's value is added to the start money, a rental entry's value is the target itself.
/// </summary>
public static class WinTargets
{
    public const string NO_TARGET = "No target";

    /// <summary>Added to the start money: at 2,000 the entry 1,000 wins at 3,000.</summary>
    public static readonly int[] CAPITAL_VALUES = { 0, 1000, 2000, 3000, 5000, 10000 };

    /// <summary>Rent collected in the game that wins it.</summary>
    public static readonly int[] RENTAL_VALUES = { 0, 500, 1000, 1500, 2000, 3000 };

    private static string noTarget => Texts.inst.get(NO_TARGET).ToUpperInvariant();

    private static string number(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Rebuilds the capitals list for a start money; the choice goes back to "no target" and the list closes.</summary>
    public static void fillCapitals(ComboBox combo, int startMoney)
    {
        combo.Close();
        combo.SetOptions(CAPITAL_VALUES.Select((v, i) => i == 0 ? noTarget : number(startMoney + v)));
        combo.SetValueWithoutNotify(0);
    }

    public static void fillRentals(ComboBox combo)
    {
        combo.SetOptions(RENTAL_VALUES.Select((v, i) => i == 0 ? noTarget : number(v)));
        combo.SetValueWithoutNotify(0);
    }

    /// <summary>"0" for no target, else the start money plus the chosen entry's value.</summary>
    public static string capitalWin(ComboBox? combo, int startMoney)
    {
        var i = combo?.Value ?? 0;
        return i <= 0 || i >= CAPITAL_VALUES.Length ? "0" : number(startMoney + CAPITAL_VALUES[i]);
    }

    public static string rentalWin(ComboBox? combo)
    {
        var i = combo?.Value ?? 0;
        return i <= 0 || i >= RENTAL_VALUES.Length ? "0" : number(RENTAL_VALUES[i]);
    }
}
