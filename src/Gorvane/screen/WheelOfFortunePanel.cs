/*
 * Builds the lucky wheel's view under a holder, either a new one or the one handed in, and returns
 * the rotor that runs it. The card carries the title, SPIN and the power text, while the wheel
 * with its rotor, win frames and pointer is a sibling laid over the card. The pictures come from
 * MiniGameArt. The rotor finds the pointer and frames by name, so they are built before its find()
 * runs. The holder comes back hidden: showing it is left to the caller, as reset and spin do not
 * do it.
 */
using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.screen.art;

namespace Gorvane.screen;

/// <summary>
/// The wheel panel's view: the full-screen holder "WheelOfFortunePanel" with "WheelOfFortune" (the rotor
/// "RotorImage" carrying the <see cref="WheelOfFortuneRotor"/>, the pointer "ArrowImage" and the win frames
/// "CenterWinImage" and "EdgeWinImage"), a title and the SPIN button "SpinButton".
/// </summary>
public static class WheelOfFortunePanel
{
    public const string HOLDER = "WheelOfFortunePanel";
    private const float Wheel = 430;
    /// <summary>
    /// 645 high: the 430 wheel plus 215 for the title above it and SPIN below.
    /// </summary>
    private const float CardHeight = Wheel + 215;

    public static WheelOfFortuneRotor build(Transform parent, GameObject? holder = null)
    {
        holder ??= GameUi.Node(parent, HOLDER);
        holder.RectTransform!.Stretch();
        var dim = holder.GetOrAddComponent<Image>();
        dim.Color = GameUi.Theme[Role.Backdrop] with { A = 0.35f };

        var card = GameUi.Panel(holder.Transform, "WheelCard", Role.Card, GameUi.Theme.CardCorner, outline: true);
        card.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Wheel + 90, CardHeight));
        var title = GameUi.Title(card.Transform, "TitleText", Texts.inst.get("LUCKY WHEEL"));
        title.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(Wheel, 46), new Vector2(0.5f, 0));

        var wheel = holder.Transform.Find("WheelOfFortune")?.GameObject ?? GameUi.Node(holder.Transform, "WheelOfFortune");
        // The wheel stays a child of the holder (the rotor hides its grandparent when done), placed over the card.
        wheel.Transform.SetAsLastSibling();
        // y grows downwards, and 80 + 215 - 322.5 = -27.5 puts the wheel's top edge 80 below the
        // card's top. That clears the title, which ends at 10 + 46 = 56, and leaves 135 under the
        // wheel for SPIN.
        wheel.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 80 + Wheel / 2 - CardHeight / 2), new Vector2(Wheel, Wheel), new Vector2(0.5f, 0.5f));
        var shade = GameUi.Panel(wheel.Transform, "WheelShadow", Role.Night, Wheel / 2);
        shade.Color = new Color(0, 0, 0, 0.45f);
        shade.Rect.Place(new Vector2(0.5f), new Vector2(4, 8), new Vector2(Wheel + 8), new Vector2(0.5f));
        var rotorGo = wheel.Transform.Find("RotorImage")?.GameObject ?? GameUi.Node(wheel.Transform, "RotorImage");
        var rotorImg = rotorGo.GetOrAddComponent<Image>();
        rotorImg.Sprite = MiniGameArt.Rotor();
        rotorImg.RaycastTarget = false;
        rotorImg.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(Wheel), new Vector2(0.5f));
        foreach (var (name, edge) in new[] { ("CenterWinImage", false), ("EdgeWinImage", true) })
        {
            // The frames hang on the wheel and not on the rotor, so they stay still under the
            // pointer while the rotor turns. Their names must match those find() looks up.
            var f = GameUi.Node(wheel.Transform, name).AddComponent<Image>();
            f.Sprite = MiniGameArt.WinFrame(edge);
            f.RaycastTarget = false;
            f.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(Wheel), new Vector2(0.5f));
            var blink = f.GameObject.AddComponent<Blink>();
            blink.interval = 0.25f;
            blink.startDelay = 0.05f;
        }
        var arrow = GameUi.Node(wheel.Transform, "ArrowImage").AddComponent<Image>();
        arrow.Sprite = MiniGameArt.Pointer();
        arrow.RaycastTarget = false;
        arrow.PreserveAspect = true;
        arrow.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, -26), new Vector2(52, 72), new Vector2(0.5f, 0));

        var spin = GameUi.Button(card.Transform, "SpinButton", "SPIN", Role.Primary, ButtonSize.Large, 240);
        spin.GetComponent<Image>()!.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(240, GameUi.Theme.Height(ButtonSize.Large)), new Vector2(0.5f, 1));
        // The hint goes with SPIN: only the thrower sees either.
        var hint = GameUi.Label(spin.Transform, "HoldText", Texts.inst.get("Hold to charge, release to spin"), TextSize.Small, Role.MutedText);
        hint.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, -4), new Vector2(Wheel, 26), new Vector2(0.5f, 1));

        // Sits on the card and not on SPIN, because spin() hides SPIN just when it shows the
        // power.
        var power = GameUi.Title(card.Transform, "PowerText", "", TextSize.Heading);
        power.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(Wheel, 44), new Vector2(0.5f, 1));
        power.GameObject.SetActive(false);

        var rotor = rotorGo.AddComponent<WheelOfFortuneRotor>();
        rotor.powerText = power;
        rotor.spinButton = spin;
        rotor.arrow = arrow.GameObject;
        // spinButton must be set by now: find() does its work only once, so a button given later
        // would stay unhooked.
        rotor.find();
        holder.SetActive(false);
        return rotor;
    }
}
