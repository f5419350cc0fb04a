using System;
using System.Collections.Generic;
using System.Globalization;
using Redline.Engine;

namespace Redline.Game.Garage;

/// <summary>
/// The player's profile keys over the engine's preference store. Every value is read when it is needed and
/// written back at once; nothing is cached and nothing is written ahead of use. Absent integers read 0,
/// absent texts "".
/// </summary>
public static class PlayerProfile
{
    /// <summary>Menu balance (integer): credited by race rewards, spent on menu car purchases.</summary>
    public const string storedPrice = "storedPrice";
    /// <summary>Garage balance (integer): spent on garage cars and upgrades, never credited.</summary>
    public const string currency = "currency";
    /// <summary>Car number (integer) of the car the race spawns for the player.</summary>
    public const string selectedCar = "selectedCar";
    /// <summary>Prefix of the menu unlock marks (integer, exactly 1 means unlocked), followed by the car number.</summary>
    public const string carUnlockedPrefix = "carUnlocked";
    /// <summary>Car number (integer) shown in the garage and targeted by the upgrade shop.</summary>
    public const string pointer = "pointer";
    /// <summary>Level number (integer) chosen in level selection or being played.</summary>
    public const string Activity = "Activity";
    /// <summary>Highest unlocked level number (integer).</summary>
    public const string UnlockLevel = "UnlockLevel";
    /// <summary>Chosen control scheme index (integer).</summary>
    public const string controls = "controls";
    /// <summary>1 once the language choice has been applied (integer).</summary>
    public const string Language = "Language";

    /// <summary>Suffixes of the per-car upgrade levels (integers), in the order the car compares them.</summary>
    public const string engineUpgradeSuffix = "engineUpgrade";
    public const string colorUpgradeSuffix = "colorUpgrade";
    public const string handlingUpgradeSuffix = "handlingUpgrade";
    public const string nitrusUpgradeSuffix = "nitrusUpgrade";
    public const string spoilerUpgradeSuffix = "spoilerUpgrade";
    public const string wheelUpgradeSuffix = "wheelUpgrade";

    /// <summary>The car's menu unlock key: "carUnlocked" and the car number in plain decimal digits.</summary>
    public static string CarUnlockedKey(int carNumber)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(carNumber);
        return carUnlockedPrefix + carNumber.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The garage ownership key of a car: its name alone (a text entry).</summary>
    public static string OwnershipKey(string carName) => carName;

    /// <summary>The keys of one car's upgrade levels, formed once per name so per-frame reads allocate nothing.</summary>
    public static CarUpgradeKeys UpgradeKeys(string carName)
    {
        ArgumentNullException.ThrowIfNull(carName);
        lock (upgradeKeys)
        {
            if (!upgradeKeys.TryGetValue(carName, out var keys))
            {
                keys = new CarUpgradeKeys(carName);
                upgradeKeys[carName] = keys;
            }
            return keys;
        }
    }

    static readonly Dictionary<string, CarUpgradeKeys> upgradeKeys = new(StringComparer.Ordinal);

    // Typed reads and writes of the fixed keys.

    public static int StoredPrice { get => Prefs.GetInt(storedPrice); set => Prefs.SetInt(storedPrice, value); }
    public static int Currency { get => Prefs.GetInt(currency); set => Prefs.SetInt(currency, value); }
    public static int SelectedCar { get => Prefs.GetInt(selectedCar); set => Prefs.SetInt(selectedCar, value); }
    public static int Pointer { get => Prefs.GetInt(pointer); set => Prefs.SetInt(pointer, value); }
    public static int ActivityIndex { get => Prefs.GetInt(Activity); set => Prefs.SetInt(Activity, value); }
    public static int UnlockedLevel { get => Prefs.GetInt(UnlockLevel); set => Prefs.SetInt(UnlockLevel, value); }
    public static int Controls { get => Prefs.GetInt(controls); set => Prefs.SetInt(controls, value); }
    public static int LanguageApplied { get => Prefs.GetInt(Language); set => Prefs.SetInt(Language, value); }

    /// <summary>Whether the menu unlock mark of the car is exactly 1.</summary>
    public static bool IsCarUnlocked(int carNumber) => Prefs.GetInt(CarUnlockedKey(carNumber)) == 1;

    public static void UnlockCar(int carNumber) => Prefs.SetInt(CarUnlockedKey(carNumber), 1);

    /// <summary>Whether the garage ownership mark of the car holds its own name.</summary>
    public static bool IsCarOwned(string carName)
        => carName.Length > 0 && Prefs.GetString(OwnershipKey(carName)) == carName;

    public static void MarkCarOwned(string carName) => Prefs.SetString(OwnershipKey(carName), carName);

    /// <summary>
    /// Spends from a balance: when the balance is at least the price it becomes balance minus price and the
    /// answer is true (an exact balance is enough and leaves 0); otherwise nothing is written.
    /// </summary>
    public static bool TrySpend(string balanceKey, int price)
    {
        var balance = Prefs.GetInt(balanceKey);
        if (balance < price) return false;
        Prefs.SetInt(balanceKey, Saturate((long)balance - price));
        return true;
    }

    /// <summary>Credits a balance and returns the new value. A sum past the integer range stops at its end rather than wrapping round.</summary>
    public static int Credit(string balanceKey, int amount)
    {
        var sum = Saturate((long)Prefs.GetInt(balanceKey) + amount);
        Prefs.SetInt(balanceKey, sum);
        return sum;
    }

    /// <summary>
    /// The unlock rule of a won or skipped level: when the highest unlocked level is the one being played,
    /// it rises by one. Returns whether it did.
    /// </summary>
    public static bool ApplyUnlockRule()
    {
        var unlocked = Prefs.GetInt(UnlockLevel);
        if (unlocked != Prefs.GetInt(Activity)) return false;
        Prefs.SetInt(UnlockLevel, Saturate((long)unlocked + 1));
        return true;
    }

    /// <summary>
    /// Suffix added to an upgrade-level key to remember the highest level of that upgrade ever bought or
    /// chosen (integer), so levels paid for stay owned after a restart.
    /// </summary>
    public const string ownedLevelSuffix = "Owned";

    /// <summary>The highest level of an upgrade the player owns: the stored level or a higher one bought earlier.</summary>
    public static int OwnedUpgradeLevel(string levelKey)
        => Math.Max(Prefs.GetInt(levelKey), Prefs.GetInt(OwnedLevelKey(levelKey)));

    /// <summary>Raises the remembered highest owned level of an upgrade to the level, if it is higher.</summary>
    public static void RememberOwnedUpgradeLevel(string levelKey, int level)
    {
        var key = OwnedLevelKey(levelKey);
        if (level > Prefs.GetInt(key)) Prefs.SetInt(key, level);
    }

    static string OwnedLevelKey(string levelKey)
    {
        lock (ownedLevelKeys)
        {
            if (!ownedLevelKeys.TryGetValue(levelKey, out var key)) ownedLevelKeys[levelKey] = key = levelKey + ownedLevelSuffix;
            return key;
        }
    }

    static readonly Dictionary<string, string> ownedLevelKeys = new(StringComparer.Ordinal);

    static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}

/// <summary>The six upgrade-level keys of one car name: the name followed by each suffix.</summary>
public sealed class CarUpgradeKeys
{
    public readonly string carName;
    public readonly string engineUpgrade;
    public readonly string colorUpgrade;
    public readonly string handlingUpgrade;
    public readonly string nitrusUpgrade;
    public readonly string spoilerUpgrade;
    public readonly string wheelUpgrade;

    internal CarUpgradeKeys(string carName)
    {
        this.carName = carName;
        engineUpgrade = carName + PlayerProfile.engineUpgradeSuffix;
        colorUpgrade = carName + PlayerProfile.colorUpgradeSuffix;
        handlingUpgrade = carName + PlayerProfile.handlingUpgradeSuffix;
        nitrusUpgrade = carName + PlayerProfile.nitrusUpgradeSuffix;
        spoilerUpgrade = carName + PlayerProfile.spoilerUpgradeSuffix;
        wheelUpgrade = carName + PlayerProfile.wheelUpgradeSuffix;
    }
}
