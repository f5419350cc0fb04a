/*
 * Drives the garage scene from car browser to upgrade shop and checks what is shown, charged and
 * stored. Open loads the scene and returns its awakeManager; OpenShop goes on from there through
 * the canvas buttons to the CarUpgrades component. Tests put the pointer, balance and stored
 * levels in the profile first, because the garage reads them as it opens. Balances and ownership
 * live in the in-memory store of each test, but prices and offered kinds sit on catalogue
 * templates shared by the tests, so whatever a test changes there has to be put back.
 */
using System;
using System.Linq;
using Redline.Content;
using Redline.Engine;
using Xunit;

namespace Redline.Game.Tests.Garage;

/// <summary>The garage browser and upgrade shop on the real garage scene and catalogue.</summary>
public sealed class GarageShopTests : IDisposable
{
    readonly EngineHost host = new(GameContent.CreateCatalog()) { preferences = new MemoryPreferenceStore() };

    public GarageShopTests() => MusicManager.instance = null;

    public void Dispose()
    {
        // Purchases zero prices on the catalogue, which outlives the test: later tests get the authored ones.
        var prices = UpgradePrices.Current;
        for (var i = 0; i < CarCatalogue.Current.count; i++)
        {
            // Each car receives its own clones, so zeroing a price on one car leaves the other
            // cars and the shared price table alone.
            var m = CarCatalogue.Current.Player(i).GetComponent<carModifier>()!;
            m.P_engineUpgrade = (int[])prices.engine.Clone();
            m.P_handlingUpgrade = (int[])prices.handling.Clone();
            m.P_nitrusUpgrade = (int[])prices.nitrus.Clone();
            m.P_wheelUpgrade = (int[])prices.wheel.Clone();
            m.P_spoilerUpgrade = (int[])prices.spoiler.Clone();
            m.P_colorUpgrade = (int[])prices.color.Clone();
        }
        host.Dispose();
        MusicManager.instance = null;
    }

    /// <summary>
    /// Loads the garage and runs two frames before looking up the manager. It can be called again
    /// within a test to act out a return to the garage, and the manager returned earlier should
    /// then be dropped for the new one.
    /// </summary>
    awakeManager Open()
    {
        SceneManager.LoadScene(GarageScene.name);
        host.Step(1f / 60f);
        host.Step(1f / 60f);
        return EngineObject.FindFirstObjectByType<awakeManager>()!;
    }

    /// <summary>
    /// Takes the same route as a player: start button, then the upgrades button. The extra frame
    /// lets the shop lay out its kind buttons before a test reads them.
    /// </summary>
    CarUpgrades OpenShop(awakeManager garage)
    {
        garage.DeafaultCanvasStartButton();
        garage.upgradesCanvasButton();
        host.Step(1f / 60f);
        return garage.upgradesCanvas!.GetComponent<CarUpgrades>()!;
    }

    /// <summary>
    /// Reads the price text of each button in the open row. The array index is the upgrade level,
    /// and a text is "selected", "owned" or the price. A row must have been opened first.
    /// </summary>
    static string[] Row(CarUpgrades shop)
        => shop.generatedArray!.Select(b => b!.transform.Find("price")!.GetComponent<Text>()!.text).ToArray();

    static Redline.Content.CarData Car(int n) => CarCatalogue.Current.Data(n);

    /// <summary>
    /// The same purchase is tried at the exact price and at one less, on two different cars, so the
    /// limit is proved from both sides.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]   // exact balance
    [InlineData(1, -1, false)] // one short
    public void BuyButton_SellsForExactBalanceOnly_AndMarksOwnershipByName(int carNumber, int spare, bool bought)
    {
        PlayerProfile.Pointer = carNumber;
        PlayerProfile.Currency = Car(carNumber).carPrice + spare;
        var before = PlayerProfile.Currency;
        var garage = Open();
        garage.BuyButton();
        var name = Car(carNumber).carName;
        // Ownership is the car's name stored under its own name as key, so the value is compared
        // with the name and not just tested for presence.
        Assert.Equal(bought, Prefs.GetString(name) == name);
        Assert.Equal(bought ? 0 : before, PlayerProfile.Currency);
        Assert.Equal(bought ? name + "  OWNED" : awakeManager.CarInfoText(name, Car(carNumber).carPrice, false), garage.carInfo!.text);
        Assert.Equal(bought, garage.startButton!.activeSelf);
        // The garage keeps its own records: the menu's are untouched.
        Assert.Equal(0, PlayerProfile.SelectedCar);
        Assert.False(PlayerProfile.IsCarUnlocked(carNumber));
        // The next car must not become owned. The remainder wraps the index, so the last car would
        // be checked against car 0.
        Assert.Equal("", Prefs.GetString(Car((carNumber + 1) % CarCatalogue.Current.count).carName));

        garage.BuyButton(); // an owned car is never charged twice
        Assert.Equal(bought ? 0 : before, PlayerProfile.Currency);
    }

    [Fact]
    public void FreshProfile_ShowsCarZero_AndAPurchaseRefreshesOnlyTheBrowserBalance()
    {
        var garage = Open();
        Assert.Equal(awakeManager.CarInfoText(Car(0).carName, Car(0).carPrice, false), garage.carInfo!.text);
        Assert.All(new[] { garage.currency!, garage.DeafaultCanvasCurrency!, garage.upgradesCurrency! }, l => Assert.Equal("$0", l.text));

        var price = Car(1).carPrice;
        // The balance is changed while the garage is open. Moving right stores pointer 1, and
        // opening again is what brings both the new balance and car 1 onto the labels.
        PlayerProfile.Currency = price;
        garage.rightButton();
        garage = Open(); // back in the garage, on the car last shown
        Assert.Equal(Car(1).carName + " $ " + price, garage.carInfo!.text);
        garage.BuyButton();
        // The purchase takes the exact price, so the browser label drops to $0 while the two
        // labels checked below keep the amount from opening time.
        Assert.Equal("$0", garage.currency!.text);
        Assert.Equal(Car(1).carName + "  OWNED", garage.carInfo.text);
        // The other two labels are written when the garage opens only.
        Assert.Equal("$" + price, garage.DeafaultCanvasCurrency!.text);
        Assert.Equal("$" + price, garage.upgradesCurrency!.text);
    }

    /// <summary>
    /// Ownership wins over price: a free car that is owned reads OWNED, and only an unowned car
    /// with price 0 reads FREE.
    /// </summary>
    [Theory]
    [InlineData("Pico", 0, true, "Pico  OWNED")]
    [InlineData("Pico", 0, false, "Pico  FREE")]
    [InlineData("Meridian", 8000, true, "Meridian  OWNED")]
    [InlineData("Meridian", 8000, false, "Meridian $ 8000")]
    public void CarLabel_NamesTheCar_WithItsPriceFreeOrOwned(string name, int price, bool owned, string shown)
        => Assert.Equal(shown, awakeManager.CarInfoText(name, price, owned));

    [Fact]
    public void Browser_StopsAtBothEnds_WithoutWritingPointer()
    {
        var garage = Open();
        // The object itself is kept, so the check after the press shows that the turntable car was
        // not replaced by a fresh copy of the same model.
        var shown = garage.shownCar;
        garage.leftButton();
        host.Step(1f / 60f);
        Assert.Same(shown, garage.shownCar);
        Assert.Equal(0, Prefs.GetInt(PlayerProfile.pointer));

        var last = CarCatalogue.Current.count - 1;
        // Presses three times more than it takes to get from car 0 to the last car. The pointer
        // has to stop at the last index instead of running past it or wrapping round.
        for (var i = 0; i < last + 3; i++) garage.rightButton();
        host.Step(1f / 60f);
        Assert.Equal(last, PlayerProfile.Pointer);
        shown = garage.shownCar;
        garage.rightButton();
        host.Step(1f / 60f);
        Assert.Same(shown, garage.shownCar);
        Assert.Equal(last, garage.vehiclePointer);
    }

    [Fact]
    public void CameraGlide_ReversesFromWhereItIs()
    {
        var garage = Open();
        var camera = garage.CameraObject!.transform;
        var start = garage.startCameraPosition!.transform.position;
        var final = garage.finalCameraPosition!.transform.position;
        garage.DeafaultCanvasStartButton();
        // A repeated press must not upset the glide: after 0.2 seconds the camera still has to be
        // nearer its final position than it was at the start.
        garage.DeafaultCanvasStartButton();
        host.Step(0.2f);
        var partWay = camera.position;
        Assert.True(System.Numerics.Vector3.Distance(partWay, final) < System.Numerics.Vector3.Distance(start, final));
        garage.vehicleSelectCanvasStartButton();
        host.Step(0.02f);
        // One short frame after reversing, the camera must be closer to the start than where it
        // was caught. A glide that first jumped to its end point would be farther away and fail.
        Assert.True(System.Numerics.Vector3.Distance(camera.position, start) < System.Numerics.Vector3.Distance(partWay, start));
    }

    [Fact]
    public void Shop_BuysSkippingLevels_ThenChoosesOwnedLevelsFree_AndTurntableCarFollows()
    {
        var spoiler = PlayerProfile.spoilerUpgradeSuffix;
        var prices = UpgradePrices.Current.spoiler;
        // The balance equals the price of level 2 alone, so level 3 is out of reach and level 2
        // leaves nothing over.
        PlayerProfile.Currency = prices[2];
        var garage = Open();
        var shop = OpenShop(garage);
        var spoilerButton = shop.spoilerUpgrade!;
        // Row order engine, handling, nitro, wheels, spoiler, paint.
        Assert.Equal(-520f + 4 * 210f, CarUpgrades.RowPosition(spoilerButton));
        Assert.Equal(-520f + 5 * 210f, CarUpgrades.RowPosition(shop.colorUpgrade!));

        shop.spoilerUpgradeButton();
        Assert.Equal(new[] { "selected", prices[1].ToString(), prices[2].ToString(), prices[3].ToString() }, Row(shop));
        // The exit button is hidden while a row is open and comes back after backButton, so the
        // player leaves the row before leaving the shop.
        Assert.False(shop.exitPanelButton!.activeSelf);

        Click(shop, 3); // too little balance: nothing at all
        Assert.Equal(prices[2], PlayerProfile.Currency);
        Assert.Equal(0, Prefs.GetInt(Car(0).carName + spoiler));

        Click(shop, 2); // exact balance, level 1 is not charged
        Assert.Equal(0, PlayerProfile.Currency);
        Assert.Equal(2, Prefs.GetInt(Car(0).carName + spoiler));
        // Buying level 2 makes the levels below it owned too, while level 3 keeps its price.
        Assert.Equal(new[] { "owned", "owned", "selected", prices[3].ToString() }, Row(shop));

        // The turntable car takes up the new level on the next frame, so it is read only after
        // this step.
        host.Step(1f / 60f);
        var shown = garage.shownCar!.GetComponent<carModifier>()!;
        Assert.True(shown.L_spoilerUpgrade[2]!.activeSelf);
        Assert.Equal(1, shown.L_spoilerUpgrade.Count(s => s!.activeSelf));

        Click(shop, 1); // owned: chosen for free
        Assert.Equal(0, PlayerProfile.Currency);
        Assert.Equal(new[] { "owned", "selected", "owned", prices[3].ToString() }, Row(shop));

        shop.backButton();
        Assert.True(shop.exitPanelButton.activeSelf);
        Assert.True(spoilerButton.activeSelf);
    }

    [Fact]
    public void BoughtLevels_StayOwnedAfterRestart()
    {
        var name = Car(0).carName;
        // Bought level 3 earlier, then went back to level 1.
        Prefs.SetInt(name + PlayerProfile.engineUpgradeSuffix, 1);
        // The highest bought level has a key of its own. With 1 chosen and 3 owned, level 1 reads
        // selected and levels 0, 2 and 3 read owned, so level 3 can be chosen with an empty
        // balance.
        Prefs.SetInt(name + PlayerProfile.engineUpgradeSuffix + PlayerProfile.ownedLevelSuffix, 3);
        PlayerProfile.Currency = 0;
        var shop = OpenShop(Open());
        shop.engineUpgradeButton();
        Assert.Equal(new[] { "owned", "selected", "owned", "owned" }, Row(shop));
        Click(shop, 3);
        Assert.Equal(3, Prefs.GetInt(name + PlayerProfile.engineUpgradeSuffix));
        Assert.Equal(0, PlayerProfile.Currency);
    }

    [Fact]
    public void Purchase_AfterRestart_StoresTheBoughtLevel_AndKeepsTheOthers()
    {
        var name = Car(0).carName;
        var prices = UpgradePrices.Current.spoiler;
        // Engine level 2 from an earlier run; the freshly loaded car still holds level 0 in memory.
        Prefs.SetInt(name + PlayerProfile.engineUpgradeSuffix, 2);
        // Memory says 0 and the store says 2. Applying upgrades stores just the first difference
        // it finds, so a stale engine level could be written over the 2 and the bought spoiler
        // level lost. Both stored values are checked below for that reason.
        CarCatalogue.Current.Player(0).GetComponent<carModifier>()!.I_engineUpgrade = 0;
        PlayerProfile.Currency = prices[1];
        var shop = OpenShop(Open());
        shop.spoilerUpgradeButton();
        Click(shop, 1);
        Assert.Equal(0, PlayerProfile.Currency);
        Assert.Equal(1, Prefs.GetInt(name + PlayerProfile.spoilerUpgradeSuffix));
        Assert.Equal(2, Prefs.GetInt(name + PlayerProfile.engineUpgradeSuffix));
    }

    [Fact]
    public void Shop_CarOfferingOnlySpoilerAndPaint_ShowsThemFromTheLeft()
    {
        // These flags are changed on the shared template before the garage opens. Dispose restores
        // prices only, so the finally block has to bring the flags back.
        var m = CarCatalogue.Current.Player(0).GetComponent<carModifier>()!;
        var offered = (m.engineUpgrade, m.handlingUpgrade, m.nitrusUpgrade, m.wheelUpgrade);
        m.engineUpgrade = m.handlingUpgrade = m.nitrusUpgrade = m.wheelUpgrade = false;
        try
        {
            var shop = OpenShop(Open());
            // Kinds that are not offered leave no gap: the spoiler moves to place 0 at -520 and
            // the paint to place 1 at -520 + 210 = -310.
            Assert.Equal(-520f, CarUpgrades.RowPosition(shop.spoilerUpgrade!));
            Assert.Equal(-310f, CarUpgrades.RowPosition(shop.colorUpgrade!));
            Assert.True(shop.spoilerUpgrade!.activeSelf && shop.colorUpgrade!.activeSelf);
        }
        finally
        {
            (m.engineUpgrade, m.handlingUpgrade, m.nitrusUpgrade, m.wheelUpgrade) = offered;
        }
    }

    /// <summary>
    /// Presses the button of one level in the open row; the level is the array index, so a row must
    /// be open.
    /// </summary>
    static void Click(CarUpgrades shop, int level) => shop.generatedArray![level]!.GetComponent<Button>()!.Click();
}
