using System;
using System.Globalization;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Garage;

/// <summary>
/// The garage's upgrade shop for the car stored under "pointer" (the catalogue's template of it): a row of
/// the upgrades the car offers; pressing one shows a row of its levels labelled with their price,
/// "owned" or "selected"; pressing a level buys it with the garage balance or chooses an owned one.
/// </summary>
public class CarUpgrades : Behaviour
{
    public const float firstPosition = -520f;
    public const float buttonStep = 210f;
    public const string selectedText = "selected";
    public const string ownedText = "owned";

    public float xPointer = firstPosition;
    public vehicleList? list;
    public GameObject? chilldObject;
    public GameObject? exitPanelButton;

    public GameObject? engineUpgrade;
    public Text? enginePrice;
    public bool engineFlag;
    public GameObject? spoilerUpgrade;
    public Text? spoilerPrice;
    public bool spoilerFlag;
    public GameObject? nitrusUpgrade;
    public Text? nitrusPrice;
    public bool nitrusFlag;
    public GameObject? colorUpgrade;
    public Text? colorPrice;
    public bool colorFlag;
    public GameObject? wheelUpgrade;
    public Text? wheelPrice;
    public bool wheelFlag;
    public GameObject? handlingUpgrade;
    public Text? handlingPrice;
    public bool handlingFlag;

    public GameObject?[]? generatedArray;

    /// <summary>Optional: the button that calls <see cref="backButton"/>, shown only while a level row is open.</summary>
    public GameObject? levelBackButton;

    /// <summary>Names the car the shop works on and whether the garage owns it.</summary>
    public Text? carLabel;
    /// <summary>Says so when the garage balance cannot pay for a level.</summary>
    public Text? message;
    /// <summary>The child of a paint level button that shows the level's colour.</summary>
    public const string swatchName = "swatch";

    /// <summary>A level row is open (Esc closes it).</summary>
    public bool rowOpen => engineFlag || spoilerFlag || nitrusFlag || colorFlag || wheelFlag || handlingFlag;

    public override void Start() => organiseUpgradesPanel();

    public override void OnEnable()
    {
        ShowCar();
        if (message is not null) message.text = "";
    }

    /// <summary>"FOR <name>: OWNED" or "... NOT OWNED", for the car stored under "pointer".</summary>
    public void ShowCar()
    {
        if (carLabel is null) return;
        var name = Car()?.controllerRef?.carName ?? "";
        carLabel.text = name.Length == 0 ? ""
            : "FOR " + name.ToUpperInvariant() + (PlayerProfile.IsCarOwned(name) ? ":  OWNED" : ":  NOT OWNED YET");
    }

    public void engineUpgradeButton() => OpenRow(PlayerProfile.engineUpgradeSuffix);
    public void spoilerUpgradeButton() => OpenRow(PlayerProfile.spoilerUpgradeSuffix);
    public void nitrusUpgradeButton() => OpenRow(PlayerProfile.nitrusUpgradeSuffix);
    public void colorUpgradeButton() => OpenRow(PlayerProfile.colorUpgradeSuffix);
    public void wheelUpgradeButton() => OpenRow(PlayerProfile.wheelUpgradeSuffix);
    public void handlingUpgradeButton() => OpenRow(PlayerProfile.handlingUpgradeSuffix);

    public void backButton()
    {
        if (generatedArray is null || generatedArray.Length == 0) return;
        foreach (var button in generatedArray)
            if (button is not null) Destroy(button);
        generatedArray = null;
        if (message is not null) message.text = "";
        Preview("", -1);
        Show(exitPanelButton, true);
        Show(levelBackButton, false);
        organiseUpgradesPanel();
        engineFlag = spoilerFlag = nitrusFlag = colorFlag = wheelFlag = handlingFlag = false;
    }

    // Upgrade row order, left to right.
    static readonly string[] rowOrder =
    {
        PlayerProfile.engineUpgradeSuffix, PlayerProfile.handlingUpgradeSuffix, PlayerProfile.nitrusUpgradeSuffix,
        PlayerProfile.wheelUpgradeSuffix, PlayerProfile.spoilerUpgradeSuffix, PlayerProfile.colorUpgradeSuffix,
    };

    // Which open row a rebuild looks at first.
    static readonly string[] refreshOrder =
    {
        PlayerProfile.engineUpgradeSuffix, PlayerProfile.spoilerUpgradeSuffix, PlayerProfile.nitrusUpgradeSuffix,
        PlayerProfile.colorUpgradeSuffix, PlayerProfile.wheelUpgradeSuffix, PlayerProfile.handlingUpgradeSuffix,
    };

    internal void organiseUpgradesPanel()
    {
        xPointer = firstPosition;
        var modifier = Car();
        if (modifier is null) return;
        foreach (var upgrade in rowOrder)
        {
            if (!modifier.Offers(upgrade)) continue;
            var button = ButtonOf(upgrade);
            Show(button, true);
            Place(button, xPointer);
            var label = LabelOf(upgrade);
            if (label is not null) label.text = "";
            xPointer += buttonStep;
        }
    }

    internal void disablePanel()
    {
        foreach (var upgrade in rowOrder) Show(ButtonOf(upgrade), false);
    }

    void OpenRow(string upgrade)
    {
        if (Flag(upgrade)) return;
        // A message about one kind's levels does not stay for another's.
        if (message is not null) message.text = "";
        var modifier = Car();
        if (modifier is null) return;
        xPointer = firstPosition;
        // Levels bought earlier stay owned, also after a restart of the game.
        modifier.restoreOwnedLevels();
        var levels = modifier.PriceList(upgrade);
        generatedArray = new GameObject?[levels.Length];
        var stored = Prefs.GetInt(modifier.controllerRef!.carName + upgrade);
        for (var i = 0; i < levels.Length; i++)
            generateArray(upgrade, ButtonOf(upgrade), levels, i, LabelOf(upgrade), stored);
        SetFlag(upgrade, true);
        disablePanel();
        Show(exitPanelButton, false);
        Show(levelBackButton, levels.Length > 0);
    }

    internal void generateArray(string upgrade, GameObject? button, int[] levels, int level, Text? price, int storedLevel)
    {
        if (button is null) return;
        var text = level == storedLevel ? selectedText
            : levels[level] != 0 ? levels[level].ToString(CultureInfo.InvariantCulture)
            : ownedText;
        if (price is not null) price.text = text;

        var clone = Instantiate(button, chilldObject?.transform ?? button.transform.parent!);
        clone.transform.localScale = Vector3.One;
        Place(clone, xPointer);
        clone.name = button.name + " " + level.ToString(CultureInfo.InvariantCulture);
        var click = clone.GetComponent<Button>();
        // The price is read when the button is pressed: a purchase may have zeroed it since.
        click?.onClick.AddListener(() => buy(upgrade, levels[level], level, storedLevel));
        clone.SetActive(true);
        if (upgrade == PlayerProfile.colorUpgradeSuffix) ShowPaint(clone, level);
        if (upgrade is PlayerProfile.colorUpgradeSuffix or PlayerProfile.spoilerUpgradeSuffix)
            click?.onSelect.AddListener(() => Preview(upgrade, level));

        generatedArray![level] = clone;
        xPointer += buttonStep;
    }

    /// <summary>
    /// The car on the turntable wears the paint or spoiler of the level in focus, bought or not, until the
    /// row closes; any other upgrade name ends the preview.
    /// </summary>
    public void Preview(string upgrade, int level)
    {
        var shown = EngineObject.FindFirstObjectByType<awakeManager>()?.shownCar?.GetComponent<carModifier>();
        if (shown is null) return;
        shown.previewColor = upgrade == PlayerProfile.colorUpgradeSuffix ? level : -1;
        shown.previewSpoiler = upgrade == PlayerProfile.spoilerUpgradeSuffix ? level : -1;
        shown.applySpoilerUpgrade();
        shown.applyColorUpgrade();
    }

    public override void OnDisable() => Preview("", -1);

    /// <summary>A paint level's button shows the paint it puts on the car.</summary>
    void ShowPaint(GameObject button, int level)
    {
        var swatch = button.transform.Find(swatchName)?.gameObject;
        var paints = Car()?.L_colorUpgrade;
        if (swatch is null || paints is null || level >= paints.Length || paints[level] is not { } paint) return;
        var image = swatch.GetComponent<Image>();
        if (image is not null) image.color = paint.color.WithAlpha(1f);
        swatch.SetActive(true);
        // The colour says it better than the word.
        button.transform.Find("caption")?.gameObject.SetActive(false);
    }

    internal void buy(string upgrade, int price, int level, int storedLevel)
    {
        if (storedLevel < level && PlayerProfile.TrySpend(PlayerProfile.currency, price))
        {
            applyPurchase(upgrade, level);
            refreshCurrentCanvas();
        }
        else if (storedLevel < level && price > 0 && message is not null)
        {
            message.text = "NOT ENOUGH GARAGE CASH: this level costs $" + price.ToString(CultureInfo.InvariantCulture)
                + ", the garage has $" + PlayerProfile.Currency.ToString(CultureInfo.InvariantCulture);
        }
        if (price == 0)
        {
            applyPurchase(upgrade, level);
            refreshCurrentCanvas();
        }
    }

    internal void applyPurchase(string upgrade, int level)
    {
        var modifier = Car();
        if (modifier is null) return;
        // The catalogue's car never runs a frame: bring its other levels up to the profile first, or the
        // store below would write a stale one of them instead of the level just paid for.
        modifier.updateValues();
        modifier.SetLevel(upgrade, level);
        modifier.test();
    }

    internal void refreshCurrentCanvas()
    {
        foreach (var upgrade in refreshOrder)
        {
            if (!Flag(upgrade)) continue;
            if (generatedArray is not null)
                foreach (var button in generatedArray)
                    if (button is not null) Destroy(button);
            generatedArray = null;
            SetFlag(upgrade, false);
            OpenRow(upgrade);
            return;
        }
    }

    /// <summary>The catalogue template of the car stored under "pointer", or none.</summary>
    carModifier? Car()
    {
        if (list is null) return null;
        var n = PlayerProfile.Pointer;
        if (n < 0 || n >= list.vehicles.Length) return null;
        var modifier = list.vehicles[n]?.GetComponent<carModifier>();
        return modifier is not null && IsAlive(modifier.controllerRef) ? modifier : null;
    }

    GameObject? ButtonOf(string upgrade) => upgrade switch
    {
        PlayerProfile.engineUpgradeSuffix => engineUpgrade,
        PlayerProfile.spoilerUpgradeSuffix => spoilerUpgrade,
        PlayerProfile.nitrusUpgradeSuffix => nitrusUpgrade,
        PlayerProfile.colorUpgradeSuffix => colorUpgrade,
        PlayerProfile.wheelUpgradeSuffix => wheelUpgrade,
        _ => handlingUpgrade,
    };

    Text? LabelOf(string upgrade) => upgrade switch
    {
        PlayerProfile.engineUpgradeSuffix => enginePrice,
        PlayerProfile.spoilerUpgradeSuffix => spoilerPrice,
        PlayerProfile.nitrusUpgradeSuffix => nitrusPrice,
        PlayerProfile.colorUpgradeSuffix => colorPrice,
        PlayerProfile.wheelUpgradeSuffix => wheelPrice,
        _ => handlingPrice,
    };

    bool Flag(string upgrade) => upgrade switch
    {
        PlayerProfile.engineUpgradeSuffix => engineFlag,
        PlayerProfile.spoilerUpgradeSuffix => spoilerFlag,
        PlayerProfile.nitrusUpgradeSuffix => nitrusFlag,
        PlayerProfile.colorUpgradeSuffix => colorFlag,
        PlayerProfile.wheelUpgradeSuffix => wheelFlag,
        _ => handlingFlag,
    };

    void SetFlag(string upgrade, bool on)
    {
        switch (upgrade)
        {
            case PlayerProfile.engineUpgradeSuffix: engineFlag = on; break;
            case PlayerProfile.spoilerUpgradeSuffix: spoilerFlag = on; break;
            case PlayerProfile.nitrusUpgradeSuffix: nitrusFlag = on; break;
            case PlayerProfile.colorUpgradeSuffix: colorFlag = on; break;
            case PlayerProfile.wheelUpgradeSuffix: wheelFlag = on; break;
            default: handlingFlag = on; break;
        }
    }

    /// <summary>Where a button stands along its row: the UI position for UI objects, else the local position.</summary>
    public static float RowPosition(GameObject go)
        => go.GetComponent<RectTransform>() is { } rect ? rect.anchoredPosition.X : go.transform.localPosition.X;

    static void Place(GameObject? go, float x)
    {
        if (go is null) return;
        var rect = go.GetComponent<RectTransform>();
        if (rect is not null) rect.anchoredPosition = new Vector2(x, 0f);
        else go.transform.localPosition = new Vector3(x, 0f, 0f);
    }

    static void Show(GameObject? go, bool on)
    {
        if (go is not null && go.activeSelf != on) go.SetActive(on);
    }
}
