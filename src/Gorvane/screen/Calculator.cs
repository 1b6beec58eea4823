/*
 * Builds a keypad from plain UI nodes and runs it. build names the keys and the amount label, wire
 * finds them again by those paths when the keypad is first enabled, and a press then reaches
 * write, clear or enter. The typed text in output is the state they share; the label only mirrors
 * it. enter parses that text and passes the number to onComplete, leaving output as it was.
 */
using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.screen;

/// <summary>
/// The numeric keypad: collects up to five digits and hands the amount to its owner on Enter. The owner
/// clamps the amount to its slider and hides the keypad. The digits typed stay across openings until C.
/// </summary>
public class Calculator : Behaviour
{
    public const int MAX_DIGITS = 5;
    public static readonly Vector2 Size = new(236, 318);

    public string output = "";
    public Action<int>? onComplete;
    private bool wired;

    protected override void OnEnable() => wire();

    private void wire()
    {
        // OnEnable comes with each opening; without this flag a second opening would add the
        // listeners again and one press would write its digit twice.
        if (wired) return;
        wired = true;
        for (var d = 0; d <= 9; d++)
        {
            // A fresh local for each turn, since a lambda holding d itself would see 10 on any
            // key.
            var digit = d.ToString();
            listen("Buttons/" + digit, () => write(digit));
        }
        listen("Buttons/C", clear);
        listen("Buttons/Enter", enter);
    }

    private void listen(string path, Action action)
        => Transform.Find(path)?.GameObject.GetComponent<Button>()?.OnClick.AddListener(action);

    private Text? result => Transform.Find("ResultText")?.GameObject.GetComponent<Text>();

    public void write(string digit)
    {
        // Leading zeros count: 0, 0, 7 gives "007" and leaves room for two digits.
        if (output.Length >= MAX_DIGITS) return;
        output += digit;
        if (result is { } r) r.Value = output;
    }

    public void clear()
    {
        // The label shows "0" while output is empty, so the next digit does not follow a zero.
        output = "";
        if (result is { } r) r.Value = "0";
    }

    public void enter() => onComplete?.Invoke(Utils.parseInt(output));

    /// <summary>A keypad under the parent, hidden: the amount on top, then 1-9, C, 0 and Enter.</summary>
    public static Calculator build(Transform parent, string name)
    {
        var card = GameUi.Panel(parent, name, Role.Card, GameUi.Theme.CardCorner, outline: true);
        card.Rect.SizeDelta = Size;
        var screen = GameUi.Panel(card.Transform, "Screen", Role.Field, GameUi.Theme.InnerCorner);
        screen.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(Size.X - 24, 50), new Vector2(0.5f, 0));
        var text = GameUi.Label(card.Transform, "ResultText", "0", TextSize.Heading, Role.Accent, TextAnchor.MiddleRight);
        text.Bold = true;
        text.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(Size.X - 44, 50), new Vector2(0.5f, 0));
        var keys = GameUi.Node(card.Transform, "Buttons");
        keys.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 72), new Vector2(Size.X - 24, 232), new Vector2(0.5f, 0));
        GameUi.Grid(keys, new Vector2(64, 52), 3);
        foreach (var k in new[] { "1", "2", "3", "4", "5", "6", "7", "8", "9", "C", "0", "Enter" })
        {
            var role = k switch { "C" => Role.Danger, "Enter" => Role.Positive, _ => Role.Secondary };
            // The node name k is what wire looks up; only the caption of Enter differs.
            var b = GameUi.Button(keys.Transform, k, k == "Enter" ? "OK" : k, role, ButtonSize.Small, 64);
            b.Rect.SizeDelta = new Vector2(64, 52);
        }
        var calc = card.GameObject.AddComponent<Calculator>();
        card.GameObject.SetActive(false);
        return calc;
    }
}
