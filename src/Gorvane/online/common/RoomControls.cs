using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.online;

/// <summary>The item values of a combo box of the room screens: its display names are the combo's options.</summary>
public sealed class ComboValues : Behaviour
{
    public readonly List<int> values = new();

    /// <summary>The value of the selected item; 0 when nothing is selected.</summary>
    public int selectedValue(ComboBox combo)
        => combo.Value >= 0 && combo.Value < values.Count ? values[combo.Value] : 0;
}

/// <summary>
/// The controls the room screens share, built from the game's widget factory: the two-position rule
/// switch, the labelled combo box whose items carry a value, and room option badges.
/// </summary>
public static class RoomControls
{
    /// <summary>A switch is on only at exactly 1.</summary>
    public static bool isOn(Slider? s) => s != null && s.Value == 1f;

    /// <summary>
    /// A rule switch: a slider of two whole positions (0 off, 1 on) that a tap flips, with "YES" and
    /// "NO" inside its track. It snaps on every edition: a switch left half-way would read as off
    /// while looking half on.
    /// </summary>
    public static Slider ruleSwitch(Transform parent, string name, float width = 112)
    {
        var s = GameUi.Slider(parent, name, 0, 1, 0, wholeNumbers: true);
        s.Rect.SizeDelta = new Vector2(width, 36);
        var track = s.TrackRect!;
        track.SizeDelta = new Vector2(0, 34);
        var bg = track.GameObject.GetComponent<Image>()!;
        bg.CornerRadius = 17;
        s.FillRect!.GameObject.GetComponent<Image>()!.CornerRadius = 17;
        s.HandleRect!.SizeDelta = new Vector2(30, 0);
        s.HandleRect.GameObject.GetComponent<Image>()!.CornerRadius = 15;
        var yes = GameUi.Label(track.Transform, "YesText", "YES", TextSize.Tiny, Role.Ink);
        yes.Bold = true;
        yes.RaycastTarget = false;
        yes.Rect.Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(width / 2, 30), new Vector2(0, 0.5f));
        var no = GameUi.Label(track.Transform, "NoText", "NO", TextSize.Tiny, Role.MutedText);
        no.Bold = true;
        no.RaycastTarget = false;
        no.Rect.Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(width / 2, 30), new Vector2(1, 0.5f));
        var t = s.GameObject.AddComponent<ImprovedToggle>();
        t.slider = s;
        t.leftLabel = yes;
        t.rightLabel = no;
        return s;
    }

    /// <summary>A rule switch with its caption on the left, as one row of a form.</summary>
    public static Slider switchRow(Transform column, string rowName, string switchName, string caption, float height = 44,
        float switchWidth = 112, TextSize size = TextSize.Body)
    {
        var row = GameUi.Node(column, rowName);
        GameUi.Sized(row.RectTransform!, -1, height);
        var label = GameUi.Label(row.Transform, "Caption", caption, size, Role.Text, TextAnchor.MiddleLeft);
        label.Wrap = false;
        label.Rect.Stretch();
        label.Rect.OffsetMax = new Vector2(-switchWidth - 10, 0);
        var s = ruleSwitch(row.Transform, switchName, switchWidth);
        s.Rect.Place(new Vector2(1, 0.5f), Vector2.Zero, s.Rect.SizeDelta, new Vector2(1, 0.5f));
        return s;
    }

    /// <summary>
    /// A combo box at the path <paramref name="name"/>/"ComboboxIconsBackground"/"ListViewIcons", its
    /// items given as (display name, value).
    /// </summary>
    public static ComboBox valuedCombo(Transform parent, string name, IEnumerable<(string name, int value)> items, float width = 220)
    {
        var holder = GameUi.Node(parent, name);
        holder.RectTransform!.SizeDelta = new Vector2(width, 44);
        return valuedComboIn(holder.Transform, items);
    }

    /// <summary>The combo of <see cref="valuedCombo"/> built inside an existing holder.</summary>
    public static ComboBox valuedComboIn(Transform holder, IEnumerable<(string name, int value)> items)
    {
        var bg = GameUi.Node(holder, "ComboboxIconsBackground");
        bg.RectTransform!.Stretch();
        var list = items.ToList();
        var combo = GameUi.ComboBox(bg.Transform, "ListViewIcons", list.Select(i => i.name));
        combo.Rect.Stretch();
        var values = combo.GameObject.AddComponent<ComboValues>();
        values.values.AddRange(list.Select(i => i.value));
        return combo;
    }

    /// <summary>The combo of <see cref="valuedCombo"/> under an object, found also when inactive.</summary>
    public static ComboBox? findCombo(GameObject? holder)
    {
        var bg = Utils.FindInactiveGameObject(holder, "ComboboxIconsBackground");
        return Utils.FindInactiveGameObject(bg, "ListViewIcons")?.GetComponent<ComboBox>();
    }

    public static int comboValue(ComboBox? combo) => combo?.GetComponent<ComboValues>()?.selectedValue(combo) ?? 0;

    /// <summary>
    /// Names the capital targets for a starting money: the first entry (no target) by its localised
    /// name in upper case, every further one as the capital it wins at; the first is chosen and the list closed.
    /// </summary>
    public static void fillCapitals(ComboBox? combo, int start, string noneKey)
    {
        var values = combo?.GetComponent<ComboValues>();
        if (combo == null || values == null) return;
        var names = values.values.Select((v, i) => i == 0
            ? Texts.inst.get(noneKey).ToUpperInvariant()
            : (start + v).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();
        combo.SetOptions(names);
        combo.SetValueWithoutNotify(0);
        combo.Close();
    }

    /// <summary>The winning capital chosen: 0 for the first entry, else the starting money plus the entry's value.</summary>
    public static int capitalWin(ComboBox? combo, int start) => combo == null || combo.Value <= 0 ? 0 : start + comboValue(combo);

    /// <summary>The first entry (no target) shows its localised name in upper case.</summary>
    public static void localiseFirst(ComboBox? combo)
    {
        if (combo == null || combo.Options.Count == 0) return;
        var names = combo.Options.ToList();
        names[0] = Texts.inst.get(names[0]).ToUpperInvariant();
        combo.SetOptions(names);
    }

    /// <summary>A small rounded badge with a short text, hidden until its room has the option.</summary>
    public static Image badge(Transform parent, string name, string text, Role role, float width = 44)
    {
        var b = GameUi.Panel(parent, name, role, 8);
        GameUi.Sized(b, width, 26);
        b.Rect.SizeDelta = new Vector2(width, 26);
        b.RaycastTarget = false;
        var t = GameUi.Label(b.Transform, "Text", text, TextSize.Tiny, Role.Text);
        t.Bold = true;
        t.Rect.Stretch(2);
        t.RaycastTarget = false;
        return b;
    }
}
