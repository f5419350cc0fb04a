/*
 * Walks the menu, settings, garage, level and car screens by keyboard and click, checking where
 * the focus goes, what each key does and which texts appear. Most tests open a scene through the
 * fixture, act on it, step the host so the screen can react, and then compare Focused or a text
 * with what is expected. OpenMenu and TabTo hold the steps that many tests share. Expected prices,
 * names and figures are read from ContentData, CarCatalogue and CarFigures, so the tests follow
 * the game's data. Settings changes are read back through GameSettings.current.
 */
using System.Linq;
using Redline.Content;
using Redline.Engine;
using Xunit;

namespace Redline.Game.Tests.Frontend;

/// <summary>The keyboard on every menu screen, the settings panel's keys, the garage's way in and out, the level facts.</summary>
public class MenuNavigationTests : System.IDisposable
{
    readonly FrontendFixture f = new();

    public void Dispose() => f.Dispose();

    static Button ButtonNamed(string name) => GameObject.Find(name)!.GetComponent<Button>()!;

    /// <summary>
    /// Gives an empty string both when the focus is hidden and when nothing is selected, so
    /// comparing it with a button's name also proves that the focus can be seen.
    /// </summary>
    string Focused => f.host.ui.focusVisible ? f.host.ui.selected?.gameObject.name ?? "" : "";

    /// <summary>
    /// Climbs the parents from t until it meets root or runs out. The root counts as under itself,
    /// and a null t gives false.
    /// </summary>
    static bool Under(Transform? t, Transform root)
    {
        for (; t is not null; t = t.parent)
            if (t == root) return true;
        return false;
    }

    void OpenMenu()
    {
        // Written before the scene opens, or the first-launch language panel would show over the
        // menu.
        Prefs.SetInt(PlayerProfile.Language, 1);
        f.Open(MainMenuScene.name);
    }

    [Fact]
    public void MainMenu_ArrowsWalkTheColumn_AndEnterOpensTheFocusedButton()
    {
        OpenMenu();
        var menu = f.Find<MainMenu_Manager>();
        // The first press shows the focus on PLAY and moves it on at once.
        f.Press(KeyCode.DownArrow);
        Assert.Equal("race", Focused);
        f.Press(KeyCode.DownArrow);
        Assert.Equal("cars", Focused);
        f.Press(KeyCode.DownArrow);
        Assert.Equal("tracks", Focused);
        f.Press(KeyCode.DownArrow);
        // The second press in a row: one more stop lies between tracks and replays, and its name
        // is not checked here.
        f.Press(KeyCode.DownArrow);
        Assert.Equal("replays", Focused);
        f.Press(KeyCode.DownArrow);
        Assert.Equal("settings", Focused);
        f.Press(KeyCode.Return);
        Assert.True(menu.settingsPanel!.activeSelf);
        Assert.Null(menu.loading); // Enter opened the settings, it did not also play
        // The focus moved into the panel: nothing behind it can take it.
        f.Press(KeyCode.DownArrow);
        Assert.True(Under(f.host.ui.selected!.transform, menu.settingsPanel.transform));
        f.Press(KeyCode.Escape);
        Assert.False(menu.settingsPanel.activeSelf);
    }

    [Fact]
    public void QuitPrompt_TakesTheFocus_AndItsButtonsAnswerToTheKeys()
    {
        OpenMenu();
        var menu = f.Find<MainMenu_Manager>();
        f.Press(KeyCode.Escape);
        Assert.True(menu.quitPrompt!.activeSelf);
        // Compact: no empty band between the title and the buttons.
        var box = menu.quitPrompt.transform.Find("box")!;
        // Subtracts the button's upper edge from the title's lower edge, with y growing upwards. A
        // negative result would mean that they overlap, and more than 60 that a band is left
        // between them.
        var gap = box.Find("title")!.GetComponent<RectTransform>()!.GetCanvasRect().yMin - box.Find("quit yes")!.GetComponent<RectTransform>()!.GetCanvasRect().yMax;
        Assert.InRange(gap, 0f, 60f);
        f.Press(KeyCode.Tab);
        // Tab may land on either button. Right has to end on "quit no" from both, which makes the
        // next check independent of where Tab went.
        Assert.Contains(Focused, new[] { "quit yes", "quit no" });
        f.Press(KeyCode.RightArrow);
        Assert.Equal("quit no", Focused);
        f.Press(KeyCode.Return);
        Assert.False(menu.quitPrompt.activeSelf);
        Assert.False(f.host.quitRequested);
    }

    [Fact]
    public void Settings_RebindingAKeyInUse_SwapsItAndSaysSo_ThroughTheScreen()
    {
        OpenMenu();
        f.Click(ButtonNamed("settings"));
        f.Click(ButtonNamed("controls tab"));
        var screen = f.Find<SettingsScreen>();
        // Accelerate's first key, then S (brake's second key).
        f.Click(ButtonNamed("key 0 0"));
        Assert.True(screen.listening);
        Assert.StartsWith(SettingsScreen.listenPrompt, screen.message!.text);
        f.Press(KeyCode.S);
        Assert.False(screen.listening);
        Assert.Contains("swapped", screen.message.text);
        Assert.Equal(KeyCode.S, GameSettings.current.BoundKey(InputActions.accelerate, 0));
        // Brake's second slot gets the UpArrow that accelerate gave up, so the swap leaves neither
        // action short of a key and no key on both.
        Assert.Equal(KeyCode.UpArrow, GameSettings.current.BoundKey(InputActions.brake, 1));
        Assert.Equal("S", screen.bindingTexts[0]!.text);
        // Esc while waiting cancels the wait and leaves the panel open.
        f.Click(ButtonNamed("key 1 0"));
        f.Press(KeyCode.Escape);
        Assert.False(screen.listening);
        Assert.True(f.Find<MainMenu_Manager>().settingsPanel!.activeSelf);
        f.Click(ButtonNamed("reset keys"));
        // The reset has to undo the swap as well: accelerate's first key is UpArrow again, not the
        // S bound above.
        Assert.Equal(KeyCode.UpArrow, GameSettings.current.BoundKey(InputActions.accelerate, 0));
    }

    [Fact]
    public void Settings_AWaitingSlot_HoldsTheKeys_SoARefusedF11DoesNothingElse()
    {
        OpenMenu();
        f.Click(ButtonNamed("settings"));
        f.Click(ButtonNamed("controls tab"));
        var screen = f.Find<SettingsScreen>();
        // Checked before the click, so that the true value below can be put down to the waiting
        // slot and not to the open panel.
        Assert.False(f.host.ui.keysCaptured);
        f.Click(ButtonNamed("key 0 0"));
        // The window reads this before the frame: F11 and F12 are left to the slot while it waits.
        Assert.True(f.host.ui.keysCaptured);
        f.Press(KeyCode.F11);
        Assert.Contains("kept for the menus", screen.message!.text);
        // Pressing F11 must leave three things right: the message says why it was refused, the
        // window mode stays, and the slot keeps its old key.
        Assert.False(GameSettings.current.fullscreen);
        Assert.Equal(KeyCode.UpArrow, GameSettings.current.BoundKey(InputActions.accelerate, 0));
    }

    [Fact]
    public void Settings_AKeyLetGoWithinOneFrame_IsBound()
    {
        OpenMenu();
        // Tap presses and releases within one frame. Arrow navigation is tried with it first, then
        // the key slot, because code that looks only at keys still held would miss both.
        f.Tap(KeyCode.DownArrow);
        Assert.Equal("race", Focused);
        f.Click(ButtonNamed("settings"));
        f.Click(ButtonNamed("controls tab"));
        var screen = f.Find<SettingsScreen>();
        f.Click(ButtonNamed("key 0 0"));
        f.Tap(KeyCode.K);
        Assert.False(screen.listening);
        Assert.Equal(KeyCode.K, GameSettings.current.BoundKey(InputActions.accelerate, 0));
    }

    [Theory]
    [InlineData(false)] // held over a few frames
    [InlineData(true)]  // pressed and let go within one frame
    public void Settings_EnterOnAKeySlot_WaitsForTheNextKey_AndBindsIt(bool quick)
    {
        OpenMenu();
        f.Click(ButtonNamed("settings"));
        f.Click(ButtonNamed("controls tab"));
        var screen = f.Find<SettingsScreen>();
        // Reaches the slot by keyboard and not by a click, so that Enter is the key that opens the
        // wait.
        TabTo("key 0 0");
        if (quick) f.Tap(KeyCode.Return);
        else f.Press(KeyCode.Return);
        // The Enter that opened the wait is not taken for the new key.
        Assert.True(screen.listening, screen.message!.text);
        Assert.StartsWith(SettingsScreen.listenPrompt, screen.message.text);
        if (quick) f.Tap(KeyCode.K);
        else f.Press(KeyCode.K);
        Assert.False(screen.listening);
        Assert.Equal(KeyCode.K, GameSettings.current.BoundKey(InputActions.accelerate, 0));
        // Binding a key must not lose the focus, or a keyboard user would have to walk the panel
        // again for the next slot.
        Assert.Equal("key 0 0", Focused);
    }

    [Fact]
    public void Settings_Volumes_ReachTheMixerAtOnce()
    {
        OpenMenu();
        f.Click(ButtonNamed("settings"));
        var screen = f.Find<SettingsScreen>();
        // Only the slider is set. One frame later the mixer, the stored settings and the label
        // must all follow, with the floats compared to three decimals.
        screen.musicSlider!.value = 0.25f;
        f.host.Step(0.02f);
        Assert.Equal(0.25f, f.host.mixer.musicVolume, 3);
        Assert.Equal(0.25f, GameSettings.current.musicVolume, 3);
        Assert.Equal("25%", screen.musicValue!.text);
    }

    [Fact]
    public void Garage_IsReachedFromTheMainMenu_AndEscTakesItBackStepByStep()
    {
        OpenMenu();
        f.Click(ButtonNamed("garage"));
        // Read straight after the click, while the menu and its loading panel are still there to
        // be found.
        Assert.Equal("LOADING GARAGE", f.Find<MainMenu_Manager>().loadingCaption!.text);
        Assert.True(f.RunUntil(() => f.active == GarageScene.name, 2f));
        f.host.Step(0.02f);
        var garage = f.Find<awakeManager>();
        f.Click(ButtonNamed("cars button"));
        // Two screens now lie on top of the garage's first one. The three Escapes below undo them
        // in turn: upgrades to car choice, car choice to the first canvas, and from there to the
        // main menu.
        garage.upgradesCanvasButton();
        f.host.Step(0.02f);
        f.Press(KeyCode.Escape);
        Assert.True(garage.vehicleSelectCanvas!.activeSelf);
        f.Press(KeyCode.Escape);
        Assert.True(garage.DeafaultCanvas!.activeSelf);
        f.Press(KeyCode.Escape);
        Assert.True(f.RunUntil(() => f.active == MainMenuScene.otherName, 1f));
    }

    [Fact]
    public void Garage_TheKeysWalkItsScreens()
    {
        f.Open(GarageScene.name);
        var garage = f.Find<awakeManager>();
        // Down and then Up bring the focus into view and return it to the cars button, whatever
        // lies below that.
        f.Press(KeyCode.DownArrow);
        f.Press(KeyCode.UpArrow);
        Assert.Equal("cars button", Focused);
        f.Press(KeyCode.Return);
        Assert.True(garage.vehicleSelectCanvas!.activeSelf);
        // The focus moves into the new canvas on the following frame, so without this step the
        // next check would come too early.
        f.host.Step(0.02f);
        Assert.Equal("buy button", Focused);
        f.Press(KeyCode.RightArrow);
        Assert.Equal("upgrades button", Focused);
        f.Press(KeyCode.Return);
        Assert.True(garage.upgradesCanvas!.activeSelf);
    }

    [Fact]
    public void Garage_AShortBalance_SaysSo_AndTheUpgradeScreenNamesItsCar()
    {
        f.Open(GarageScene.name);
        var garage = f.Find<awakeManager>();
        garage.DeafaultCanvasStartButton();
        garage.rightButton();
        garage.rightButton();
        // Guards the test's own premise: two steps to the right must reach a car that costs
        // something, as a free one could not leave the balance short.
        Assert.True(CarCatalogue.Current.Data(PlayerProfile.Pointer).carPrice > 0);
        garage.BuyButton();
        Assert.StartsWith("NOT ENOUGH GARAGE CASH", garage.message!.text);
        garage.upgradesCanvasButton();
        f.host.Step(0.02f);
        var shop = f.Find<CarUpgrades>();
        // Read after the browsing, so the label must name the car now pointed at and not the one
        // the garage opened with.
        var name = CarCatalogue.Current.Data(PlayerProfile.Pointer).carName.ToUpperInvariant();
        Assert.Equal("FOR " + name + ":  NOT OWNED YET", shop.carLabel!.text);
    }

    [Fact]
    public void Garage_SaysPlainlyThatItsBalanceIsItsOwn_OnEveryScreen()
    {
        f.Open(GarageScene.name);
        var garage = f.Find<awakeManager>();
        Assert.Equal(GarageScene.balanceExplained, GameObject.Find("balance explained")!.GetComponent<Text>()!.text);
        // None of the screens is opened for this. The note is looked up under each canvas, so a
        // canvas that lacks its own copy fails even if another shows one.
        foreach (var screen in new[] { garage.DeafaultCanvas!, garage.vehicleSelectCanvas!, garage.upgradesCanvas! })
        {
            var note = screen.transform.Find("balance panel")!.Find("balance note")!.GetComponent<Text>()!;
            Assert.Equal("its own, apart from race cash", note.text);
        }
    }

    [Fact]
    public void Garage_PaintLevels_ShowTheirColour()
    {
        f.Open(GarageScene.name);
        var garage = f.Find<awakeManager>();
        garage.DeafaultCanvasStartButton();
        garage.upgradesCanvasButton();
        f.host.Step(0.02f);
        var shop = f.Find<CarUpgrades>();
        // Taken from the catalogue's car at the current pointer, whose paint i must match swatch i
        // in the row.
        var paints = CarCatalogue.Current.Player(PlayerProfile.Pointer).GetComponent<carModifier>()!.L_colorUpgrade;
        // With a single paint the loop could not tell the right order of swatches from a wrong
        // one.
        Assert.True(paints.Length > 1);
        shop.colorUpgradeButton();
        for (var i = 0; i < paints.Length; i++)
        {
            var swatch = shop.generatedArray![i]!.transform.Find(CarUpgrades.swatchName)!;
            Assert.True(swatch.gameObject.activeSelf);
            // The swatch is compared with the paint at full alpha, so a see-through paint still
            // has to show as a solid colour.
            Assert.Equal(paints[i]!.color.WithAlpha(1f), swatch.GetComponent<Image>()!.color);
        }
    }

    [Fact]
    public void GarageUpgrades_TheFocusedPaintOrSpoiler_ShowsOnTheCar_UntilTheRowCloses()
    {
        f.Open(GarageScene.name);
        var garage = f.Find<awakeManager>();
        garage.DeafaultCanvasStartButton();
        garage.upgradesCanvasButton();
        f.host.Step(0.02f);
        var shop = f.Find<CarUpgrades>();
        var car = garage.shownCar!.GetComponent<carModifier>()!;
        var body = car.car!.GetComponent<MeshRenderer>()!;
        // Kept as a reference, because the checks below ask for the very same material object and
        // not for one that looks alike.
        var stored = body.material;
        shop.colorUpgradeButton();
        f.host.Step(0.02f);
        // Moves the focus without clicking, so the paint that appears on the body comes from the
        // focus alone.
        f.host.ui.Select(shop.generatedArray![2]!.GetComponent<Button>());
        f.host.Step(0.02f);
        Assert.Same(car.L_colorUpgrade[2], body.material);
        shop.backButton();
        f.host.Step(0.02f);
        // Closing the row takes the previewed paint off again and puts back the material the car
        // had before.
        Assert.Same(stored, body.material);

        shop.spoilerUpgradeButton();
        f.host.ui.Select(shop.generatedArray![1]!.GetComponent<Button>());
        f.host.Step(0.02f);
        // The previewed spoiler replaces the fitted one: level 1 is on while level 0 is off, and
        // Escape has to bring level 0 back.
        Assert.True(car.L_spoilerUpgrade[1]!.activeSelf);
        Assert.False(car.L_spoilerUpgrade[0]!.activeSelf);
        f.Press(KeyCode.Escape);
        Assert.True(car.L_spoilerUpgrade[0]!.activeSelf);
    }

    [Fact]
    public void Garage_AMessage_StandsOnItsBacking_AndIsGoneOnTheNextScreenOrKind()
    {
        f.Open(GarageScene.name);
        var garage = f.Find<awakeManager>();
        garage.DeafaultCanvasStartButton();
        garage.upgradesCanvasButton();
        f.host.Step(0.02f);
        var shop = f.Find<CarUpgrades>();
        // The backing is the image on the message's parent. It has to be hidden while the text is
        // empty, or a bare box would stand on the screen.
        var backing = shop.message!.transform.parent!.GetComponent<Image>()!;
        Assert.False(backing.enabled);
        shop.engineUpgradeButton();
        shop.generatedArray![1]!.GetComponent<Button>()!.Click();
        f.host.Step(0.02f);
        Assert.StartsWith("NOT ENOUGH GARAGE CASH", shop.message.text);
        Assert.True(backing.enabled);
        // Closes the engine levels and opens another kind, which must clear the text and hide the
        // backing together.
        shop.backButton();
        shop.nitrusUpgradeButton();
        f.host.Step(0.02f);
        Assert.Equal("", shop.message.text);
        Assert.False(backing.enabled);

        shop.nitrusUpgradeButton();
        shop.generatedArray![1]!.GetComponent<Button>()!.Click();
        Assert.NotEqual("", shop.message.text);
        // Changes the canvas while a message is still up, the second way out of it; here too the
        // text may not be waiting on return.
        garage.DeafaultCanvasStartButton();
        f.host.Step(0.02f);
        Assert.Equal("", shop.message.text);
    }

    [Fact]
    public void LevelScreen_ShowsReward_Opponents_AndWhatUnlocksALockedLevel()
    {
        // Leaves just level 0 open, so level 1 can serve as the locked one below.
        Prefs.SetInt(PlayerProfile.UnlockLevel, 0);
        f.Open(LevelSelectionScene.name);
        var m = f.Find<LevelSelectionManager>();
        var levels = ContentData.Levels;
        f.Click(m.levelBtns[0]);
        Assert.Equal("REWARD  $" + levels[0].cash, m.rewardText!.text);
        Assert.Equal("OPPONENTS  " + levels[0].opponents.Length + " cars", m.opponentsText!.text);
        Assert.Equal("", m.unlockText!.text);
        Assert.Equal(levels[0].name.ToUpperInvariant(), m.trackNameText!.text);
        f.Click(m.levelBtns[1]);
        Assert.Equal("LOCKED: win " + levels[0].name.ToUpperInvariant() + " to unlock it", m.unlockText.text);
        f.Press(KeyCode.Return);
        // Return on a locked level starts no load. It repeats the lock line as the interface's
        // notice, so the key press still gets an answer.
        Assert.Null(m.loading);
        Assert.Equal(m.unlockText.text, f.host.ui.notice);
        f.Press(KeyCode.Escape);
        Assert.Equal("LOADING MAIN MENU", m.loadingCaption!.text);
    }

    [Fact]
    public void LevelScreen_UpAndDownReachTheButtons_LeftAndRightStillPickLevels()
    {
        // With the unlock stored as 4, levels 1 and 2 are open, so the missing load at the end
        // cannot be put down to a locked level.
        Prefs.SetInt(PlayerProfile.UnlockLevel, 4);
        f.Open(LevelSelectionScene.name);
        var m = f.Find<LevelSelectionManager>();
        f.Press(KeyCode.RightArrow);
        Assert.Equal(1, m.selectedLevel);
        f.Press(KeyCode.DownArrow);
        Assert.Equal("race", Focused);
        f.Press(KeyCode.UpArrow);
        Assert.NotEqual("race", Focused);
        // Ten presses at most: if the button cannot be reached, the loop ends and the next line
        // fails, where an unbounded loop would hang.
        for (var i = 0; i < 10 && Focused != "rate us"; i++) f.Press(KeyCode.Tab);
        Assert.Equal("rate us", Focused);
        f.Press(KeyCode.RightArrow);
        // Right changes the level even with the focus on a button, and leaves that focus alone, as
        // the Return below still goes to "rate us".
        Assert.Equal(2, m.selectedLevel);
        var opened = new System.Collections.Generic.List<string>();
        using (Application.ReplaceLauncherOnThisThread(s => { opened.Add(s.ArgumentList[0]); return true; }))
            f.Press(KeyCode.Return);
        // On this screen "rate us" opens the store page, unlike RateUs on the main menu, which
        // opens nothing.
        Assert.Equal(new[] { FrontendLinks.storePage }, opened);
        Assert.Null(m.loading); // Enter went to the focused button, not to the race
    }

    [Fact]
    public void LevelScreen_ALockedLevelsTimeTrial_ReadsAsClosed_LikeItsRace()
    {
        f.Open(LevelSelectionScene.name);
        f.host.Step(0.02f);
        var trial = ButtonNamed("time trial");
        var caption = trial.transform.Find("caption")!.GetComponent<Text>()!;
        // Taken while the open first level is selected, as the measure for both later checks:
        // locked must have less than half this alpha, and open again must match it exactly.
        var openInk = caption.color;
        f.Press(KeyCode.RightArrow); // level 2, locked on a new profile
        Assert.False(trial.interactable);
        Assert.True(caption.color.a < openInk.a * 0.5f, $"the caption's alpha is {caption.color.a}");
        f.Press(KeyCode.LeftArrow);
        Assert.True(trial.interactable);
        Assert.Equal(openInk, caption.color);
    }

    [Fact]
    public void CarList_ShowsEveryCarsMeasuredFigures_AndItsDrive()
    {
        OpenMenu();
        f.Click(ButtonNamed("cars"));
        var caption = f.Find<MenuCarCaption>();
        var list = f.Find<CarSelections>();
        for (var n = 0; n < ContentData.Cars.Length; n++)
        {
            // Shows car n without a key or click. The caption catches up on the next frame, hence
            // the step before its text is read.
            list.CarIndex(n);
            f.host.Step(0.02f);
            var figures = CarFigures.Of(n);
            Assert.True(figures.HasValue, ContentData.Cars[n].carName + " has no measured figures: run the car-figures bench");
            var line = caption.figures!.text;
            // The invariant culture fixes the decimal point whatever the machine's language: 6.04
            // seconds has to read "0-100 6.0 s", never with a comma.
            Assert.Contains(figures.Value.topSpeedKph.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " km/h", line);
            Assert.Contains("0-100 " + figures.Value.zeroToHundredSeconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s", line);
            Assert.EndsWith(CarFigures.DriveText(ContentData.Cars[n].drive), line);
        }
        // Dearer cars are quicker: the figures are the cars' own, not one number for all.
        Assert.True(CarFigures.Of(ContentData.Cars.Length - 1)!.Value.zeroToHundredSeconds < CarFigures.Of(0)!.Value.zeroToHundredSeconds);
    }

    [Fact]
    public void CarList_ABoughtCar_ReadsOwned_WithNoPrice()
    {
        // Set before the menu opens and large enough for car 1, so that Purchase below goes
        // through.
        PlayerProfile.StoredPrice = 100000;
        OpenMenu();
        f.Click(ButtonNamed("cars"));
        var caption = f.Find<MenuCarCaption>();
        var list = f.Find<CarSelections>();
        list.CarIndex(1);
        f.host.Step(0.02f);
        // The state before buying is checked first, so the later "owned" and hidden price are
        // known to come from the purchase.
        Assert.Equal(MenuCarCaption.locked, caption.status!.text);
        Assert.True(caption.price!.gameObject.activeSelf);
        list.Purchase();
        f.host.Step(0.02f);
        Assert.Equal(MenuCarCaption.owned, caption.status.text);
        Assert.False(caption.price.gameObject.activeSelf);
        Assert.False(caption.priceCaption!.gameObject.activeSelf);
        Assert.Equal(MenuCarCaption.owned, caption.buttonPrices[1]!.text);
        // The first car is free and owned from the start; a car not bought keeps its price.
        Assert.Equal(MenuCarCaption.owned, caption.buttonPrices[0]!.text);
        Assert.NotEqual(MenuCarCaption.owned, caption.buttonPrices[2]!.text);
    }

    [Fact]
    public void CarList_UpAndDownMoveBetweenItsButtons_WhileLeftAndRightBrowse()
    {
        OpenMenu();
        f.Click(ButtonNamed("cars"));
        var list = f.Find<CarSelections>();
        f.Press(KeyCode.RightArrow);
        Assert.Equal(1, list.shownCar);
        f.Press(KeyCode.DownArrow);
        // Down has to leave the purchase button for some other visible one. Its name is left open,
        // and the check for an empty string rules out that the focus simply vanished.
        Assert.NotEqual("purchase button", Focused);
        Assert.NotEqual("", Focused);
        f.Press(KeyCode.UpArrow);
        Assert.Equal("purchase button", Focused);
    }

    void TabTo(string name)
    {
        // Presses Tab until the name is focused, up to 30 times and not at all if it is there
        // already. The assertion then reports where the focus stopped if the button was never
        // reached.
        for (var i = 0; i < 30 && Focused != name; i++) f.Press(KeyCode.Tab);
        Assert.Equal(name, Focused);
    }

    [Theory]
    [InlineData("cars")]
    [InlineData("settings")]
    [InlineData("play")]
    [InlineData("garage")]
    [InlineData("replays")]
    [InlineData("tracks")] // the track screen has a "race" button of its own, as the menu has
    [InlineData("race")]
    public void MainMenu_ComingBackFromAScreen_PutsTheFocusOnTheButtonThatOpenedIt(string button)
    {
        OpenMenu();
        TabTo(button);
        f.Press(KeyCode.Return);
        // Covers panels and scenes alike: a screen counts as open once a visible focus sits on a
        // button with another name, which may take a scene load.
        Assert.True(f.RunUntil(() => Focused != button && Focused != "", 5f), "the screen did not open");
        f.host.Step(0.5f);
        f.Press(KeyCode.Escape);
        // Compared by name and not by object, because coming back from another scene builds the
        // menu anew and the button pressed before no longer exists.
        Assert.True(f.RunUntil(() => Focused == button, 5f), $"the focus came back on '{Focused}'");
    }

    [Fact]
    public void GarageUpgrades_ClosingAKindsLevels_PutsTheFocusBackOnThatKind()
    {
        f.Open(GarageScene.name);
        var garage = f.Find<awakeManager>();
        garage.DeafaultCanvasStartButton();
        garage.upgradesCanvasButton();
        f.host.Step(0.02f);
        TabTo("nitro upgrade");
        f.Press(KeyCode.Return);
        Assert.True(f.Find<CarUpgrades>().rowOpen);
        f.Press(KeyCode.Escape);
        // Escape closes the row of levels and nothing more, so the kind's button is still on the
        // screen to take the focus back.
        Assert.False(f.Find<CarUpgrades>().rowOpen);
        Assert.Equal("nitro upgrade", Focused);
    }

    [Fact]
    public void Settings_EnterOnFullscreen_KeepsTheFocusThere_AsTheWindowChangesSize()
    {
        OpenMenu();
        f.Click(ButtonNamed("settings"));
        f.host.Step(0.02f);
        TabTo("fullscreen");
        var before = GameSettings.current.fullscreen;
        f.Press(KeyCode.Return);
        // The window goes fullscreen: it grows and the pointer sits elsewhere in it.
        f.host.SetScreenSize(2560, 1440);
        // A pointer now over some other spot could take the focus by hovering, which is the second
        // thing the switch must withstand after the resize.
        f.host.ui.PointerMove(new System.Numerics.Vector2(300f, 200f));
        f.host.Step(0.02f);
        Assert.Equal("fullscreen", Focused);
        f.Press(KeyCode.Return);
        // The first press flipped the setting and the second must flip it back, which fails if the
        // focus had slipped to another control in between.
        Assert.Equal(before, GameSettings.current.fullscreen);
        Assert.Equal("fullscreen", Focused);
    }

    [Theory]
    [InlineData(1024, 768, "smaller window", KeyCode.RightArrow, "bigger window")]
    [InlineData(1024, 768, "bigger window", KeyCode.LeftArrow, "smaller window")]
    [InlineData(1024, 768, "frame counter", KeyCode.LeftArrow, "vsync")]
    [InlineData(1280, 720, "smaller window", KeyCode.RightArrow, "bigger window")]
    [InlineData(800, 600, "fullscreen", KeyCode.RightArrow, "smaller window")]
    public void Settings_LeftAndRight_MoveAlongTheRow(int width, int height, string from, KeyCode key, string to)
    {
        // Set before the scene opens, so the panel is laid out for this size from the start. The
        // neighbour along the row must be the same whatever the proportions.
        f.host.SetScreenSize(width, height);
        OpenMenu();
        f.Click(ButtonNamed("settings"));
        f.host.Step(0.02f);
        TabTo(from);
        f.Press(key);
        Assert.Equal(to, Focused);
    }

    /// <summary>
    /// The stored size is 1280 by 720 in each case, so the rows tell it apart from the real one.
    /// From 800 by 600 a step up gives 1024 by 768, though from the stored size that is a step
    /// down. From 1600 by 600, a step down gives 1280 by 720 and not 1024 by 768.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 1, "800 \u00d7 600", 1024, 768)]
    [InlineData(1600, 600, -1, "1600 \u00d7 600", 1280, 720)]
    [InlineData(1280, 720, -1, "1280 \u00d7 720", 1024, 768)]
    public void Settings_WindowRow_ReadsTheRealSize_AndStepsFromIt(int width, int height, int step, string shown, int nextWidth, int nextHeight)
    {
        GameSettings.current.fullscreen = false;
        (GameSettings.current.windowWidth, GameSettings.current.windowHeight) = (1280, 720);
        f.host.SetScreenSize(width, height);
        OpenMenu();
        f.Click(ButtonNamed("settings"));
        f.host.Step(0.02f);
        var screen = f.Find<SettingsScreen>();
        Assert.Equal(shown, screen.windowSizeValue!.text);
        if (step > 0) screen.NextWindowSize();
        else screen.PreviousWindowSize();
        Assert.Equal((nextWidth, nextHeight), (GameSettings.current.windowWidth, GameSettings.current.windowHeight));
        // Stepping also records that a size was chosen, beside storing the width and height.
        Assert.True(GameSettings.current.windowSizeChosen);
        // The window took the size: the row follows it.
        f.host.SetScreenSize(nextWidth, nextHeight);
        f.host.Step(0.02f);
        Assert.Equal(SettingsScreen.SizeText(nextWidth, nextHeight), screen.windowSizeValue.text);
    }

    [Theory]
    [InlineData(MainMenuScene.name)]
    [InlineData(LevelSelectionScene.name)]
    [InlineData(GarageScene.name)]
    [InlineData(ReplayListScene.name)]
    [InlineData("Env0")]
    public void KeyHints_AreAtLeast14PixelsHigh_InTheSmallestWindow(string scene)
    {
        f.host.SetScreenSize(800, 600);
        Prefs.SetInt(PlayerProfile.Language, 1);
        f.Open(scene);
        // Inactive texts are included, so hints on panels that are still closed are measured as
        // well.
        var hints = EngineObject.FindObjectsByType<Text>(includeInactive: true).Where(t => t.gameObject.name == "keys").ToArray();
        // Without this a scene whose hints were missing or renamed would pass, as the loop would
        // have nothing to check.
        Assert.NotEmpty(hints);
        foreach (var hint in hints)
        {
            // Font size is in canvas units and the canvas scale turns it into pixels: size 28 at
            // scale 0.5 gives 14 and passes, while 26 gives 13 and fails.
            var pixels = hint.fontSize * hint.GetComponent<RectTransform>()!.FindCanvas()!.scaleFactor;
            Assert.True(pixels >= 14f, $"\"{hint.text}\" is {pixels:0.0} px high");
        }
    }

    [Fact]
    public void LevelScreen_ShowsTheHighlightedLevelsDetails_AtOnce()
    {
        f.Open(LevelSelectionScene.name);
        var m = f.Find<LevelSelectionManager>();
        // Nothing has been clicked or pressed yet, so the hint to pick a level must already have
        // given way to level 0's details.
        Assert.False(m.pickHint!.activeSelf);
        Assert.True(m.trackParent!.activeSelf);
        Assert.Equal(ContentData.Levels[0].name.ToUpperInvariant(), m.trackNameText!.text);
        Assert.Equal("REWARD  $" + ContentData.Levels[0].cash, m.rewardText!.text);
    }
}
