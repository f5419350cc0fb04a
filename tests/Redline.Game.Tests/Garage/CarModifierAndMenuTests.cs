/*
 * Checks how a car prefab takes its stored upgrade levels and how the main-menu car list unlocks,
 * sells and selects cars. Each test runs on its own engine host with an in-memory preference
 * store, so stored levels and balances start empty, while the car templates in the catalogue are
 * shared between tests. The upgrade tests spawn a car, step one frame and compare its parts,
 * prices and stored keys. The menu tests build the panel in code, press its methods directly and
 * read back both the widgets and the profile. Preferences must be written before the car is
 * spawned or the menu is built whenever a test depends on them at start-up.
 */
using System;
using System.Linq;
using Redline.Content;
using Redline.Engine;
using Xunit;

namespace Redline.Game.Tests.Garage;

/// <summary>Upgrade levels on the real car templates, and the menu car list.</summary>
public sealed class CarModifierAndMenuTests : IDisposable
{
    readonly EngineHost host = new(GameContent.CreateCatalog()) { preferences = new MemoryPreferenceStore() };

    public CarModifierAndMenuTests() => MusicManager.instance = null;

    public void Dispose()
    {
        host.Dispose();
        MusicManager.instance = null;
    }

    /// <summary>
    /// Clones the catalogue template and runs one short frame, so the returned component has been
    /// through its first update before a test looks at it.
    /// </summary>
    carModifier Spawn(int carNumber)
    {
        var car = EngineObject.Instantiate(CarCatalogue.Current.Player(carNumber), System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        host.Step(0.02f);
        return car.GetComponent<carModifier>()!;
    }

    static Material Paint(carModifier m) => m.car!.GetComponent<MeshRenderer>()!.material!;

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(2, 3, true)]
    [InlineData(2, 3, false)] // upgrades switched off: the car keeps its look whatever is stored
    public void RaceCar_ShowsStoredSpoilerAndPaint_FromItsFirstFrame(int spoiler, int paint, bool offered)
    {
        var template = CarCatalogue.Current.Player(1).GetComponent<carModifier>()!;
        var before = (template.spoilerUpgrade, template.colorUpgrade);
        // The flags go on the template, not on the spawned car, because the clone must already
        // carry them in its first frame.
        template.spoilerUpgrade = template.colorUpgrade = offered;
        try
        {
            var name = CarCatalogue.Current.Data(1).carName;
            Prefs.SetInt(name + PlayerProfile.spoilerUpgradeSuffix, spoiler);
            Prefs.SetInt(name + PlayerProfile.colorUpgradeSuffix, paint);
            var car = Spawn(1);
            // With upgrades switched off the expected spoiler is index 0, although level 3 or 2
            // may be stored.
            var shown = offered ? spoiler : 0;
            // Collects the indexes of the active spoilers, so the check fails both when the wrong
            // one shows and when two show at once.
            Assert.Equal(new[] { shown }, Enumerable.Range(0, car.L_spoilerUpgrade.Length).Where(i => car.L_spoilerUpgrade[i]!.activeSelf));
            Assert.Same(car.L_colorUpgrade[offered ? paint : 0], Paint(car));
            // Index 0 of L_colorUpgrade is the car's own look, so the paint list lags by one:
            // stored level 3 must show paints[2].
            if (offered && paint > 0) Assert.Equal(CarUpgradeParts.paints[paint - 1], Paint(car).color);
        }
        finally
        {
            // The catalogue outlives the test: later tests get the car as it was built.
            (template.spoilerUpgrade, template.colorUpgrade) = before;
        }
    }

    [Fact]
    public void ApplyUpgrades_StoresOnlyTheFirstDifference_AndZeroesPricesUpToIt()
    {
        var car = Spawn(0);
        var name = CarCatalogue.Current.Data(0).carName;
        // A copy is needed because a price zeroed in place would change the expected array as
        // well.
        var spoilerPrices = (int[])car.P_spoilerUpgrade.Clone();
        // Two levels now differ from the stored zeros. One call to test() stores engine level 3
        // and puts the spoiler back to its stored 0, so only one kind can change per call.
        car.I_spoilerUpgrade = 2;
        car.I_engineUpgrade = 3;
        car.test();
        Assert.Equal(3, Prefs.GetInt(name + PlayerProfile.engineUpgradeSuffix));
        Assert.Equal(0, Prefs.GetInt(name + PlayerProfile.spoilerUpgradeSuffix));
        Assert.Equal(0, car.I_spoilerUpgrade);
        Assert.All(car.P_engineUpgrade, p => Assert.Equal(0, p));
        Assert.Equal(spoilerPrices, car.P_spoilerUpgrade);

        car.I_engineUpgrade = 0; // back to level 0: stored, no price changes
        car.test();
        Assert.Equal(0, Prefs.GetInt(name + PlayerProfile.engineUpgradeSuffix));
        // The chosen level and the highest owned level are separate records: choosing 0 leaves 3
        // owned.
        Assert.Equal(3, PlayerProfile.OwnedUpgradeLevel(name + PlayerProfile.engineUpgradeSuffix));
    }

    /// <summary>
    /// Builds the menu on a bare canvas and stage and steps one frame. The profile values a test
    /// wants the menu to start from have to be set before this call.
    /// </summary>
    CarSelections Menu()
    {
        var stage = new GameObject("stage");
        var canvas = GarageUi.Screen("menu");
        var menu = MenuCarPanel.Build(canvas.transform, stage.transform);
        host.Step(0.02f);
        return menu;
    }

    [Fact]
    public void MenuList_FreshProfile_OffersSelectForCarZeroOnly()
    {
        Prefs.SetInt(PlayerProfile.CarUnlockedKey(2), 2); // not exactly 1: locked
        var menu = Menu();
        // Nothing in the test wrote this key: opening the menu on a fresh profile unlocks car 0
        // itself.
        Assert.Equal(1, Prefs.GetInt(PlayerProfile.CarUnlockedKey(0)));
        Assert.True(menu.selectBtn!.gameObject.activeSelf);
        Assert.False(menu.purchaseBtn!.gameObject.activeSelf);
        Assert.False(menu.lockImage[0]!.gameObject.activeSelf);
        Assert.True(menu.lockImage[2]!.gameObject.activeSelf);
        Assert.True(menu.carData[0].car!.activeSelf);
        Assert.Equal(1, menu.carData.Count(c => c.car!.activeSelf));
        menu.CarIndex(2);
        Assert.True(menu.purchaseBtn.gameObject.activeSelf);
        Assert.Equal(0, PlayerProfile.SelectedCar); // browsing does not choose
    }

    [Fact]
    public void MenuPurchase_ShortBalance_ReplaysTheMessageOnEveryPress()
    {
        var menu = Menu();
        menu.CarIndex(2);
        // One unit short of the price, so both presses below must be refused.
        PlayerProfile.StoredPrice = menu.carData[2].price - 1;
        var pulse = menu.enoughMoneyText!.GetComponent<TweenAnimation>()!;
        menu.Purchase();
        host.Step(0.3f);
        var first = pulse.progress;
        Assert.True(first > 0f);
        menu.Purchase();
        // The second press has to restart the message animation. Progress after 0.3 seconds was
        // above zero, so a lower value proves it went back instead of running on.
        Assert.True(pulse.progress < first);
        Assert.True(pulse.isPlaying);
        Assert.Equal(menu.carData[2].price - 1, PlayerProfile.StoredPrice);
        Assert.False(PlayerProfile.IsCarUnlocked(2));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void MenuPurchase_ExactBalanceUnlocks_ShortBalanceShowsMessage(int spare, bool bought)
    {
        var menu = Menu();
        var price = menu.carData[3].price;
        // A spare of 0 gives exactly the price, and -1 leaves the balance one short.
        PlayerProfile.StoredPrice = price + spare;
        menu.CarIndex(3);
        menu.Purchase();
        Assert.Equal(bought, PlayerProfile.IsCarUnlocked(3));
        Assert.Equal(bought ? 0 : price + spare, PlayerProfile.StoredPrice);
        Assert.Equal(!bought, menu.enoughMoneyText!.activeSelf);
        Assert.Equal(bought, menu.selectBtn!.gameObject.activeSelf);
        Assert.Equal(!bought, menu.lockImage[3]!.gameObject.activeSelf);
        // Car 4 must stay locked, which shows that the purchase unlocks the shown car and not its
        // neighbour.
        Assert.True(menu.lockImage[4]!.gameObject.activeSelf);
        if (bought) Assert.Equal("0", menu.price!.text);

        menu.Purchase(); // a second press never charges again
        Assert.Equal(bought ? 0 : price + spare, PlayerProfile.StoredPrice);
        if (!bought) return;
        menu.Select();
        Assert.Equal(3, PlayerProfile.SelectedCar);
        // The menu records a purchase under the car's unlock key, while garage ownership is the
        // car's name stored under that name, so this key stays empty.
        Assert.Equal("", Prefs.GetString(CarCatalogue.Current.Data(3).carName)); // not owned in the garage
    }
}
