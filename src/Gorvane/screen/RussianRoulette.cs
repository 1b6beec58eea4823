using System.Collections;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.screen;

/// <summary>
/// The revolver mini-game on the panel "RussianRoulettePanel/Panel": the player loads up to four chambers
/// beside the always-loaded first one and shoots or declines; the authority's verdict is then played on
/// every client. The panel only collects the choice (<see cref="onAction"/>) and shows the verdict.
/// </summary>
public sealed class RussianRoulette : Behaviour
{
    public const int CHAMBERS = 6;

    public readonly bool[] selections = new bool[CHAMBERS];
    public GameObject? fireGO, frame1GO, frame2GO, frameShoot;
    public GameObject? skipButton, shootButton;
    public bool shootingNow;
    public string result = "";
    public Text? winText;
    public readonly int[] winAmounts = { 100, 200, 400, 700, 1000 };
    public readonly string[] shootColors = { "#FFDBDB", "#EAACAC", "#DD8181", "#DB5F5F", "#EE0000" };

    /// <summary>The player's choice: shoot (true) with the chambers text, or decline with "000000".</summary>
    public Action<bool, string>? onAction;

    private readonly Image?[] chamberImages = new Image?[CHAMBERS];
    private GameObject? panelRoot;
    private Routine? showing;
    private bool found;

    protected override void Awake() => find();

    /// <summary>Finds the parts by their names; safe to call again.</summary>
    public void find()
    {
        if (found) return;
        found = true;
        selections[0] = true;
        panelRoot = GameObject;
        var t = Transform;
        for (var k = 1; k < CHAMBERS; k++)
        {
            var chamber = t.Find("Barrel/Barrel" + k);
            chamberImages[k] = chamber?.GameObject.GetComponent<Image>();
            var chamberIndex = k;
            chamber?.Find("HitArea")?.GameObject.GetComponent<Button>()?.OnClick.AddListener(() => barrelClicked(chamberIndex));
        }
        shootButton = t.Find("ShootButton")?.GameObject;
        skipButton = t.Find("SkipButton")?.GameObject;
        shootButton?.GetComponent<Button>()?.OnClick.AddListener(shoot);
        skipButton?.GetComponent<Button>()?.OnClick.AddListener(skip);
        caption(shootButton?.Transform.Find("Text")?.GameObject, "SHOOT");
        caption(skipButton?.Transform.Find("Text")?.GameObject, "NO THANKS");
        caption(t.Find("TitleText")?.GameObject, "RUSSIAN ROULETTE");
        fireGO = Utils.FindInactiveGameObject(panelRoot, "FireImage");
        frame1GO = Utils.FindInactiveGameObject(panelRoot, "Frame1");
        frame2GO = Utils.FindInactiveGameObject(panelRoot, "Frame2");
        frameShoot = Utils.FindInactiveGameObject(panelRoot, "FrameShoot");
        winText = Utils.FindInactiveGameObject(panelRoot, "WinAmountText")?.GetComponent<Text>();
        caption(Utils.FindInactiveGameObject(panelRoot, "ChooseRiskText"), "CHOOSE RISK");
        clear();
    }

    private static void caption(GameObject? go, string key)
    {
        if (go?.GetComponent<Text>() is { } text) text.Value = Texts.inst.get(key);
    }

    /// <summary>Ready for a new choice: nothing loaded but the first chamber, buttons back, no flash.</summary>
    public void clear()
    {
        find();
        if (showing != null) { StopRoutine(showing); showing = null; }
        shootingNow = false;
        fireGO?.SetActive(false);
        frame2GO?.SetActive(false);
        frameShoot?.SetActive(false);
        frame1GO?.SetActive(true);
        skipButton?.SetActive(true);
        shootButton?.SetActive(true);
        for (var k = 1; k < CHAMBERS; k++) setChamber(k, false);
        showLoad(1, 0);
    }

    /// <summary>Loads or unloads chamber k (1 to 5); a sixth bullet does not fit and a shot under way fixes them.</summary>
    public void barrelClicked(int k)
    {
        if (shootingNow || k < 1 || k >= CHAMBERS) return;
        if (getNumEnabled() >= 5 && !selections[k]) return;
        setChamber(k, !selections[k]);
        if (selections[k]) DulmaBehaviour.presenter.PlaySound(SoundUtils.SHOT_IN);
        var n = getNumEnabled();
        showLoad(n, n - 1);
    }

    public void addBullet()
    {
        if (getNumEnabled() >= 5) return;
        for (var k = 1; k < CHAMBERS; k++)
            if (!selections[k]) { barrelClicked(k); return; }
    }

    public void removeBullet()
    {
        if (getNumEnabled() < 2) return;
        for (var k = CHAMBERS - 1; k >= 1; k--)
            if (selections[k]) { barrelClicked(k); return; }
    }

    public int getNumEnabled() => selections.Count(s => s);

    public string getEnabled() => string.Concat(selections.Select(s => s ? '1' : '0'));

    public void shoot()
    {
        if (shootingNow) return;
        hideButtons();
        onAction?.Invoke(true, getEnabled());
    }

    public void skip()
    {
        if (shootingNow) return;
        hideButtons();
        onAction?.Invoke(false, "000000");
        Transform.Parent?.GameObject.SetActive(false);
    }

    public void hideButtons()
    {
        skipButton?.SetActive(false);
        shootButton?.SetActive(false);
        shootingNow = true;
    }

    public void setResult(string res) => result = res ?? "";

    /// <summary>
    /// Shows the authority's verdict with the chambers it names. Only chambers 1 to 5 exist and the win table
    /// has five entries, so a text with more loaded chambers than a choice can make shows the highest win.
    /// </summary>
    public void serverShoot(bool isFire, string? numBullets)
    {
        find();
        result = isFire ? "fire" : "luck";
        frame2GO?.SetActive(true);
        frame2GO?.GetComponent<Blink>()?.StartBlink();
        var bullets = numBullets ?? "";
        var j = 0;
        for (var k = 1; k < CHAMBERS; k++)
        {
            var loaded = k < bullets.Length && bullets[k] == '1';
            setChamber(k, loaded);
            if (loaded) j++;
        }
        if (bullets.Length > CHAMBERS) Utils.trace("[WARNING] revolver verdict longer than the cylinder: " + bullets);
        showLoad(Math.Clamp(j + 1, 1, winAmounts.Length), Math.Clamp(j, 0, winAmounts.Length - 1));
        if (showing != null) StopRoutine(showing);
        showing = StartRoutine(playShot());
    }

    private IEnumerator playShot()
    {
        yield return new WaitForSeconds(3);
        frame1GO?.SetActive(false);
        frame2GO?.SetActive(false);
        frameShoot?.SetActive(true);
        yield return new WaitForSeconds(0.1f);
        frame1GO?.SetActive(true);
        frameShoot?.SetActive(false);
        if (result == "fire")
        {
            DulmaBehaviour.presenter.PlaySound(SoundUtils.SHOOT_FIRE);
            fireGO?.SetActive(true);
            yield return new WaitForSeconds(0.2f);
            fireGO?.SetActive(false);
            yield return new WaitForSeconds(1);
        }
        else if (result == "luck")
        {
            DulmaBehaviour.presenter.PlaySound(SoundUtils.SHOOT_LUCK);
            yield return new WaitForSeconds(4);
        }
        else
        {
            showing = null;
            yield break;
        }
        showing = null;
        Transform.Parent?.GameObject.SetActive(false);
    }

    private void setChamber(int k, bool loaded)
    {
        selections[k] = loaded;
        if (chamberImages[k] is { } img) img.Enabled = loaded;
    }

    // The win for the extra chambers and the SHOOT button's heat for the chambers loaded.
    private void showLoad(int loaded, int extra)
    {
        if (winText != null) winText.Value = Texts.inst.get("Win Amount") + ": " + Config.DOLLAR + winAmounts[extra];
        if (shootButton?.GetComponent<Image>() is { } img) img.Color = Color.Hex(shootColors[Math.Clamp(loaded, 1, 5) - 1]);
    }
}
