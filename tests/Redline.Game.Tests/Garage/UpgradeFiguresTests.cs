/*
 * Checks the figures shown beside the car in the upgrade shop against the values the driving code
 * and the measured car data give. A test opens the shop through the frontend fixture, moves the
 * focus or presses a button, steps a frame and reads one row of UpgradeFigures. A focused level
 * that differs from the car's own shows the present and the new value with an arrow between them;
 * otherwise the car's own value stands alone. Expected texts are computed from CarFigures and
 * DrivingFactors, so they follow the data when it is retuned.
 */
using System;
using System.Linq;
using Redline.Content;
using Redline.Engine;
using Redline.Game.Tests.Frontend;
using Xunit;
using Figure = Redline.Content.Scenes.UpgradeFigures.Figure;

namespace Redline.Game.Tests.Garage;

/// <summary>The upgrade screen's figures beside the car: what a level does, before it is bought.</summary>
public sealed class UpgradeFiguresTests : IDisposable
{
    readonly FrontendFixture f = new();

    public void Dispose() => f.Dispose();

    CarUpgrades OpenShop()
    {
        f.Open(GarageScene.name);
        var garage = f.Find<awakeManager>();
        garage.DeafaultCanvasStartButton();
        garage.upgradesCanvasButton();
        f.host.Step(0.02f);
        return f.Find<CarUpgrades>();
    }

    /// <summary>
    /// The enum value is the index into the rows, so the order of Figure and the order of the rows
    /// have to agree.
    /// </summary>
    string Reads(Figure figure) => f.Find<UpgradeFigures>().rows[(int)figure].value!.text;

    /// <summary>
    /// Turns a factor into a whole percentage, so 1.25 reads 125. The invariant culture keeps the
    /// text the same on machines with other number formats.
    /// </summary>
    static string Share(float factor) => MathF.Round(factor * 100f).ToString("0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Needs a measured entry for this car and engine level: Value throws when there is none.
    /// </summary>
    static float Kw(int car, int engine) => CarFigures.Of(car, engine)!.Value.powerKw;

    [Fact]
    public void EveryEngineLevel_WasMeasured_AndDrivesHarderThanTheOneBelow()
    {
        // The length counts level 0, the engine the car comes with, so the loop starts at 1 and
        // compares each level with the one below.
        var levels = UpgradePrices.Current.engine.Length;
        for (var car = 0; car < ContentData.Cars.Length; car++)
            for (var level = 1; level < levels; level++)
            {
                // Checked before the comparison, so that a missing measurement fails with the car
                // and level in its message and not with an exception from Kw.
                Assert.True(CarFigures.Of(car, level).HasValue, $"{ContentData.Cars[car].carName} engine level {level} has no figures: run the car-figures bench");
                Assert.True(Kw(car, level) > Kw(car, level - 1));
            }
    }

    [Theory]
    // the kind opened; the level in focus; the figure; what it reads, from the car as it comes (Pico)
    [InlineData(PlayerProfile.engineUpgradeSuffix, 3, Figure.power)]
    [InlineData(PlayerProfile.engineUpgradeSuffix, 2, Figure.topSpeed)]
    [InlineData(PlayerProfile.handlingUpgradeSuffix, 2, Figure.grip)]
    [InlineData(PlayerProfile.wheelUpgradeSuffix, 3, Figure.grip)]
    [InlineData(PlayerProfile.nitrusUpgradeSuffix, 1, Figure.nitro)]
    public void AFocusedLevel_ShowsItsFigure_BesideTheCarsOwn(string kind, int level, Figure figure)
    {
        var shop = OpenShop();
        var car = PlayerProfile.Pointer;
        var modifier = CarCatalogue.Current.Player(car).GetComponent<carModifier>()!;
        var stock = new UpgradeFigures.Levels(0, 0, 0, 0);
        // Only the opened kind is raised and the rest stay at 0, so the expected change comes from
        // that kind alone. Kinds without an arm of their own fall to nitro.
        var tuned = kind switch
        {
            PlayerProfile.engineUpgradeSuffix => stock with { engine = level },
            PlayerProfile.handlingUpgradeSuffix => stock with { handling = level },
            PlayerProfile.wheelUpgradeSuffix => stock with { wheels = level },
            _ => stock with { nitro = level },
        };
        var (_, grip, nitro) = modifier.DrivingFactors(tuned.engine, tuned.handling, tuned.wheels, tuned.nitro);
        var expected = figure switch
        {
            Figure.power => $"{Kw(car, 0):0} \u2192 {Kw(car, level):0} kW",
            Figure.topSpeed => $"{CarFigures.Of(car)!.Value.topSpeedKph:0} \u2192 {CarFigures.Of(car, level)!.Value.topSpeedKph:0} km/h",
            Figure.grip => $"100 \u2192 {Share(grip)} %",
            _ => $"5.0 \u2192 {controller.nitroPushNewtons * nitro / 1000f:0.0} kN",
        };
        // Builds the text without a focused level from the longer one: the part before the arrow
        // plus the unit after the last space. From "100 → 125 %" this gives "100 %".
        Assert.Equal(expected.Split(" \u2192 ")[0] + expected[expected.LastIndexOf(' ')..], Reads(figure));

        // The kind's own button points at its next level; a level of the open row at that level.
        Select(KindButton(shop, kind));
        Assert.Contains("\u2192", Reads(figure));
        // The row of levels exists only after the kind button is pressed, so generatedArray is
        // read after this click.
        Click(KindButton(shop, kind));
        Select(shop.generatedArray![level]!);
        Assert.Equal(expected, Reads(figure));
        // Back on the level the car has: its own figure alone.
        Select(shop.generatedArray![0]!);
        Assert.DoesNotContain("\u2192", Reads(figure));
    }

    [Fact]
    public void EngineLevels_NameTheirPower_OnTheirButtons()
    {
        var shop = OpenShop();
        shop.engineUpgradeButton();
        f.host.Step(0.02f);
        var captions = shop.generatedArray!.Select(b => b!.transform.Find("caption")!.GetComponent<Text>()!.text).ToArray();
        var car = PlayerProfile.Pointer;
        // Level 0 is included, so the first button names the power the car already has.
        Assert.Equal(Enumerable.Range(0, captions.Length).Select(l => $"{Kw(car, l):0} kW"), captions);
    }

    [Fact]
    public void ABoughtLevel_IsTheCarsOwnFigure_AndTheCarDrivesWithIt()
    {
        PlayerProfile.Currency = 100000;
        var shop = OpenShop();
        var car = PlayerProfile.Pointer;
        shop.nitrusUpgradeButton();
        f.host.Step(0.02f);
        shop.generatedArray![2]!.GetComponent<Button>()!.Click();
        // Focus is put on the level just bought. It now counts as the car's own, so the text read
        // below has one value and no arrow.
        Select(shop.generatedArray![2]!);
        var (_, _, nitro) = CarCatalogue.Current.Player(car).GetComponent<carModifier>()!.DrivingFactors(0, 0, 0, 2);
        Assert.Equal($"{controller.nitroPushNewtons * nitro / 1000f:0.0} kN", Reads(Figure.nitro));
        // The factor must also reach the controller that drives the car, not just the screen; it
        // is compared to four decimal places.
        Assert.Equal(nitro, CarCatalogue.Current.Player(car).GetComponent<controller>()!.nitroFactor, 4);
    }

    static GameObject KindButton(CarUpgrades shop, string kind) => kind switch
    {
        PlayerProfile.engineUpgradeSuffix => shop.engineUpgrade!,
        PlayerProfile.handlingUpgradeSuffix => shop.handlingUpgrade!,
        PlayerProfile.wheelUpgradeSuffix => shop.wheelUpgrade!,
        _ => shop.nitrusUpgrade!,
    };

    /// <summary>
    /// Moves the focus without pressing, then steps a frame so that the figures have been rewritten
    /// before they are read.
    /// </summary>
    void Select(GameObject button)
    {
        f.host.ui.Select(button.GetComponent<Button>());
        f.host.Step(0.02f);
    }

    void Click(GameObject button)
    {
        button.GetComponent<Button>()!.Click();
        f.host.Step(0.02f);
    }
}
