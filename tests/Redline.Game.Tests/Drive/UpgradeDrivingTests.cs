/*
 * Stores garage levels in the preferences, then builds a car and checks the power, grip and nitro
 * factors it ends up with, plus one timed run to 100 km/h. The player's car comes from the flat
 * rig, which writes the levels before it creates the car. The rival is instantiated directly in a
 * host of its own.
 */
using System;
using Redline.Content;
using Redline.Engine;
using Xunit;

namespace Redline.Game.Tests.Drive;

/// <summary>The garage's engine, handling, wheel and nitro levels on the player's car, and only on it.</summary>
public class UpgradeDrivingTests
{
    [Theory]
    [InlineData(PlayerProfile.engineUpgradeSuffix, 3, 1.12f, 1f, 1f)]
    [InlineData(PlayerProfile.handlingUpgradeSuffix, 2, 1f, 1.08f, 1f)]
    [InlineData(PlayerProfile.wheelUpgradeSuffix, 3, 1f, 1.09f, 1f)]
    [InlineData(PlayerProfile.nitrusUpgradeSuffix, 1, 1f, 1f, 1.2f)]
    [InlineData(PlayerProfile.engineUpgradeSuffix, 9, 1.12f, 1f, 1f)] // past the list: its last level
    public void PlayerCar_DrivesWithItsStoredLevels(string upgrade, int level, float power, float grip, float nitro)
    {
        using var rig = new FlatRig(1, null, (upgrade, level));
        Assert.Equal(power, rig.car.powerFactor, 4);
        Assert.Equal(grip, rig.car.gripFactor, 4);
        Assert.Equal(nitro, rig.car.nitroFactor, 4);
    }

    [Fact]
    public void HandlingAndWheels_AddUp()
    {
        using var rig = new FlatRig(0, null, (PlayerProfile.handlingUpgradeSuffix, 3), (PlayerProfile.wheelUpgradeSuffix, 3));
        // Gains are summed, not multiplied: 0.12 from handling and 0.09 from wheels give 1.21,
        // where 1.12 × 1.09 would give 1.2208 and fail at four decimals.
        Assert.Equal(1.21f, rig.car.gripFactor, 4);
    }

    [Fact]
    public void EngineLevels_ReachHundredSooner()
    {
        float ToHundred(int level)
        {
            using var rig = new FlatRig(0, null, (PlayerProfile.engineUpgradeSuffix, level));
            rig.Controls(1f);
            // Timed from rest in whole frames of 1/60 s, so the 0.3 s margin asked for below is
            // about 18 frames.
            return rig.Until(() => rig.kph >= 100f, 20f);
        }
        var stock = ToHundred(0);
        var tuned = ToHundred(3);
        Assert.True(tuned < stock - 0.3f, $"0-100 km/h: {stock:F2} s as it comes, {tuned:F2} s at engine level 3");
    }

    [Fact]
    public void ComputerCar_OfAnUpgradedModel_RacesAsItComes()
    {
        using var host = new EngineHost(GameContent.CreateCatalog()) { preferences = new MemoryPreferenceStore() };
        var name = CarCatalogue.Current.Data(2).carName;
        // The levels are stored under the rival's own model name, so factors of 1 show that it
        // ignores them, not that none were found.
        Prefs.SetInt(name + PlayerProfile.engineUpgradeSuffix, 3);
        Prefs.SetInt(name + PlayerProfile.handlingUpgradeSuffix, 3);
        Prefs.SetInt(name + PlayerProfile.nitrusUpgradeSuffix, 3);
        var rival = EngineObject.Instantiate(CarCatalogue.Current.Player(2), System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        // Tagged before the first step, so the car already counts as a rival when that frame runs.
        rival.tag = "AI";
        host.Step(0.02f);
        var car = rival.GetComponent<controller>()!;
        Assert.Equal((1f, 1f, 1f), (car.powerFactor, car.gripFactor, car.nitroFactor));
    }
}
