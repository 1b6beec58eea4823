using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.screen.art;

namespace Gorvane.screen;

/// <summary>
/// The revolver panel's view: inside the full-screen holder "RussianRoulettePanel" the card "Panel" carries the
/// <see cref="RussianRoulette"/> with the cylinder "Barrel" (chambers "Barrel1" ... "Barrel5", each with its
/// "HitArea"), the revolver frames, the muzzle flash, the risk and win texts and the two buttons.
/// </summary>
public static class RussianRoulettePanel
{
    public const string HOLDER = "RussianRoulettePanel";
    public static readonly Vector2 Size = new(780, 470);
    private const float CylinderSize = 290;

    /// <summary>Builds the panel into <paramref name="holder"/> (made under <paramref name="parent"/> when null); hidden.</summary>
    public static RussianRoulette build(Transform parent, GameObject? holder = null)
    {
        holder ??= GameUi.Node(parent, HOLDER);
        holder.RectTransform!.Stretch();
        var dim = holder.GetOrAddComponent<Image>();
        dim.Color = GameUi.Theme[Role.Backdrop] with { A = 0.35f };

        var shadow = GameUi.Shadow(holder.Transform);
        shadow.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), Size + new Vector2(16));
        // The scene's holder may already carry its "Panel": the shadow goes under it.
        shadow.Transform.SetAsFirstSibling();
        var panelGo = holder.Transform.Find("Panel")?.GameObject ?? GameUi.Node(holder.Transform, "Panel");
        var card = GameUi.Paint(panelGo, Role.Card, GameUi.Theme.CardCorner, outline: true);
        card.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Size);
        panelGo.GetOrAddComponent<FitInParent>().Margin = 12;
        var t = panelGo.Transform;

        var title = GameUi.Title(t, "TitleText", "RUSSIAN ROULETTE");
        title.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(Size.X - 80, 50), new Vector2(0.5f, 0));

        // The cylinder seen from behind, the first chamber at the top and always loaded.
        var well = GameUi.Panel(t, "CylinderWell", Role.CardInner, CylinderSize / 2 + 14);
        well.Rect.Place(Vector2.Zero, new Vector2(30, 86), new Vector2(CylinderSize + 28, CylinderSize + 28));
        var barrel = image(t, "Barrel", MiniGameArt.Cylinder(), new Vector2(44, 100), new Vector2(CylinderSize));
        var halo = image(t, "Frame2", MiniGameArt.Halo(), new Vector2(34, 90), new Vector2(CylinderSize + 20));
        halo.RaycastTarget = false;
        var blink = halo.GameObject.AddComponent<Blink>();
        blink.interval = 0.3f;
        blink.startDelay = 0.1f;
        for (var k = 0; k < RussianRoulette.CHAMBERS; k++)
        {
            var at = (MiniGameArt.ChamberOffset(k) + new Vector2(0.5f)) * CylinderSize;
            var bullet = image(barrel.Transform, "Barrel" + k, MiniGameArt.Bullet(), at, new Vector2(62), new Vector2(0.5f));
            bullet.RaycastTarget = false;
            if (k == 0) continue;
            // The hit area covers the chamber whether or not a bullet is drawn in it.
            var hit = GameUi.Node(bullet.Transform, "HitArea").AddComponent<Image>();
            hit.Color = Color.White with { A = 0 };
            hit.Rect.Stretch(-6);
            GameUi.MakeButton(hit);
        }

        // The revolver from its side; the recoil frame and the flash take its place for a moment.
        var gunAt = new Vector2(372, 92);
        var gunSize = new Vector2(380, 235);
        image(t, "Frame1", MiniGameArt.Revolver(false), gunAt, gunSize).RaycastTarget = false;
        image(t, "FrameShoot", MiniGameArt.Revolver(true), gunAt, gunSize).RaycastTarget = false;
        var muzzle = gunAt + new Vector2(gunSize.X * 400 / 420f, gunSize.Y * 90 / 260f);
        image(t, "FireImage", MiniGameArt.MuzzleFlash(), muzzle, new Vector2(150), new Vector2(0.5f)).RaycastTarget = false;

        var risk = GameUi.Label(t, "ChooseRiskText", "CHOOSE RISK", TextSize.Body, Role.MutedText);
        risk.Rect.Place(Vector2.Zero, new Vector2(372, 316), new Vector2(380, 34));
        var win = GameUi.Title(t, "WinAmountText", "", TextSize.Heading);
        win.Rect.Place(Vector2.Zero, new Vector2(372, 348), new Vector2(380, 40));

        var skip = GameUi.Button(t, "SkipButton", "NO THANKS", Role.Secondary, ButtonSize.Medium, 180);
        skip.GetComponent<Image>()!.Rect.Place(Vector2.Zero, new Vector2(372, 392), new Vector2(180, GameUi.Theme.Height(ButtonSize.Medium)));
        var shoot = GameUi.Button(t, "ShootButton", "SHOOT", Role.Danger, ButtonSize.Medium, 190);
        shoot.GetComponent<Image>()!.Rect.Place(Vector2.Zero, new Vector2(562, 392), new Vector2(190, GameUi.Theme.Height(ButtonSize.Medium)));
        // The button warms from pale pink to red with the risk, so its caption is dark.
        shoot.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Color = GameUi.Theme[Role.Ink];
        shoot.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Shadow = false;

        // Added last: it finds its parts when it wakes.
        var roulette = panelGo.AddComponent<RussianRoulette>();
        roulette.find();
        holder.SetActive(false);
        return roulette;
    }

    private static Image image(Transform parent, string name, Sprite sprite, Vector2 at, Vector2 size, Vector2? pivot = null)
    {
        var img = GameUi.Node(parent, name).AddComponent<Image>();
        img.Sprite = sprite;
        img.PreserveAspect = true;
        img.Rect.Place(Vector2.Zero, at, size, pivot ?? Vector2.Zero);
        return img;
    }
}
