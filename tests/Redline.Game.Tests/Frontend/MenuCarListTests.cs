/*
 * Drives the car list inside the real main menu, from opening it to the chosen car appearing in a
 * level. OpenCars opens the menu and clicks through to the list, and the tests then browse, buy or
 * choose. Balance, unlocks and the selected car live in PlayerProfile, so a test sets them before
 * OpenCars and reads them back afterwards.
 */
using Redline.Content;
using Redline.Engine;
using Xunit;

namespace Redline.Game.Tests.Frontend;

/// <summary>The car list mounted in the real main menu, driven by clicks and keys.</summary>
public sealed class MenuCarListTests : System.IDisposable
{
    readonly FrontendFixture f = new();

    /// <summary>
    /// Field initialisers run before this body, so the fixture exists when the preference is
    /// written. Language 1 keeps the first-launch language panel closed when the menu opens.
    /// </summary>
    public MenuCarListTests() => Prefs.SetInt(PlayerProfile.Language, 1);

    public void Dispose() => f.Dispose();

    static Button ButtonNamed(string name) => GameObject.Find(name)!.GetComponent<Button>()!;

    MainMenu_Manager OpenCars()
    {
        f.Open(MainMenuScene.name);
        var menu = f.Find<MainMenu_Manager>();
        f.Click(ButtonNamed("cars"));
        // One frame lets the panel just shown update before a test reads or clicks it.
        f.host.Step(0.02f);
        return menu;
    }

    [Fact]
    public void CarsButton_ReplacesTheMenuColumn_AndBackOrEscReturns_WithoutPlaying()
    {
        var menu = OpenCars();
        Assert.True(menu.carSelectionPanel!.activeSelf);
        Assert.False(menu.MainMenuPanel!.activeSelf);
        f.Click(ButtonNamed(MenuCarPanel.backButtonName));
        Assert.False(menu.carSelectionPanel.activeSelf);
        Assert.True(menu.MainMenuPanel.activeSelf);

        f.Click(ButtonNamed("cars"));
        f.Press(KeyCode.Return); // car 0 is unlocked: Enter chooses it and goes back
        Assert.False(menu.carSelectionPanel.activeSelf);
        f.Click(ButtonNamed("cars"));
        f.Press(KeyCode.Escape);
        Assert.False(menu.carSelectionPanel.activeSelf);
        Assert.True(menu.MainMenuPanel.activeSelf);
        // On the bare menu Escape asks about quitting and Return plays. Neither may happen when
        // the list has already used the key.
        Assert.False(menu.quitPrompt!.activeSelf);
        Assert.Null(menu.loading);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void ClickingBuy_WithExactOrShortBalance_UnlocksOrShowsTheMessage(int spare, bool bought)
    {
        // The balance is set relative to the catalogue's price: spare 0 pays exactly and leaves 0,
        // while -1 is one short and must leave price - 1 untouched.
        var price = CarCatalogue.Current.Data(3).carPrice;
        PlayerProfile.StoredPrice = price + spare;
        var menu = OpenCars();
        var list = menu.carSelectionPanel!.GetComponent<CarSelections>()!;
        f.Click(ButtonNamed("car 3"));
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), list.selectedCarPrice!.text);
        f.Click(list.purchaseBtn!);
        f.host.Step(0.02f);
        Assert.Equal(bought, PlayerProfile.IsCarUnlocked(3));
        Assert.Equal(bought ? 0 : price + spare, PlayerProfile.StoredPrice);
        Assert.Equal(!bought, list.enoughMoneyText!.activeSelf);
        Assert.Equal(bought, list.selectBtn!.gameObject.activeSelf);
        Assert.Equal(!bought, list.lockImage[3]!.gameObject.activeSelf);
        Assert.Equal(0, PlayerProfile.SelectedCar); // buying does not choose
        f.Click(ButtonNamed("car 4"));
        f.host.Step(0.02f);
        Assert.False(list.enoughMoneyText.activeSelf); // the message was about the other car

        // Going back has to refresh the menu's own balance text, which was filled before the
        // purchase.
        f.Press(KeyCode.Escape);
        Assert.Equal((bought ? 0 : price + spare).ToString(System.Globalization.CultureInfo.InvariantCulture), menu.storedPrice!.text);
    }

    [Fact]
    public void CarChosenInTheMenu_IsTheCarTheNextLevelSpawns()
    {
        PlayerProfile.UnlockCar(3);
        var menu = OpenCars();
        // Three presses from car 0 reach car 3, which Return can choose because it was unlocked
        // above.
        f.Press(KeyCode.RightArrow);
        f.Press(KeyCode.RightArrow);
        f.Press(KeyCode.RightArrow);
        f.Press(KeyCode.Return);
        Assert.Equal(3, PlayerProfile.SelectedCar);
        Assert.True(menu.MainMenuPanel!.activeSelf);
        f.host.Run(0.6f, 0.02f);
        Assert.Equal(CarCatalogue.Current.Data(3).carName.ToUpperInvariant(), menu.transitionCam1!.transform.Find("car name")!.GetComponent<Text>()!.text);

        f.Click(ButtonNamed("play"));
        Assert.True(f.RunUntil(() => f.active == LevelSelectionScene.name, 3f));
        f.host.Run(0.1f, 0.02f);
        f.Click(ButtonNamed("race"));
        Assert.True(f.RunUntil(() => f.active == "Env0", 3f));
        // The scene can be active before the manager has its car, so this waits for RR itself.
        Assert.True(f.RunUntil(() => GameManager.Instance?.RR is not null, 3f));
        var player = GameManager.Instance!.RR!;
        Assert.Equal(CarCatalogue.Current.Data(3).carName, player.carName);
        // A single tagged object shows that the chosen car did not join another player car.
        Assert.Single(GameObject.FindGameObjectsWithTag(CarCatalogue.playerTag));
        Assert.StartsWith(CarCatalogue.Current.Player(3).name, player.gameObject.name);
    }
}
