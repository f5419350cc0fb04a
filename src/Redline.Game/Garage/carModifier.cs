using System;
using Redline.Engine;

namespace Redline.Game.Garage;

/// <summary>
/// A car's six upgrades: whether the car offers each, its current level (read from the profile under the
/// car's name and the upgrade's suffix) and every level's price. Shows the spoiler and the paint of the
/// stored levels, and stores a level the upgrade shop changed. On the player's car the engine, handling,
/// wheel and nitro levels also drive: more power, more tyre grip, a harder nitro push (see
/// <see cref="DrivingFactors"/>); computer cars of the same model race as they come.
/// </summary>
public class carModifier : Behaviour
{
    public controller? controllerRef;

    public bool engineUpgrade;
    public int I_engineUpgrade;
    public int[] P_engineUpgrade = Array.Empty<int>();

    public bool spoilerUpgrade;
    public int I_spoilerUpgrade;
    public GameObject?[] L_spoilerUpgrade = Array.Empty<GameObject?>();
    public int[] P_spoilerUpgrade = Array.Empty<int>();

    public bool nitrusUpgrade;
    public int I_nitrusUpgrade;
    public int[] P_nitrusUpgrade = Array.Empty<int>();

    /// <summary>The body whose mesh renderer receives the paint material.</summary>
    public GameObject? car;
    public bool colorUpgrade;
    public int I_colorUpgrade;
    public Material?[] L_colorUpgrade = Array.Empty<Material?>();
    public int[] P_colorUpgrade = Array.Empty<int>();

    public bool wheelUpgrade;
    public int I_wheelUpgrade;
    /// <summary>One wheel object per level; never switched.</summary>
    public GameObject?[] L_wheelUpgrade = Array.Empty<GameObject?>();
    public int[] P_wheelUpgrade = Array.Empty<int>();

    public bool handlingUpgrade;
    public int I_handlingUpgrade;
    public int[] P_handlingUpgrade = Array.Empty<int>();

    /// <summary>Shares of the car as it comes that one level adds: engine power, tyre grip, nitro push.</summary>
    public float enginePowerPerLevel, handlingGripPerLevel, wheelGripPerLevel, nitroPushPerLevel;

    /// <summary>A paint or spoiler level shown for a look before it is bought (the shop's focus); -1 shows the stored one.</summary>
    public int previewColor = -1, previewSpoiler = -1;

    const string garageScene = controller.garageScene;

    public override void Start() => updateValues();

    public override void Update()
    {
        if (SceneManager.GetActiveScene().name == garageScene) updateValues();
    }

    /// <summary>
    /// Stores the first in-memory level that differs from the profile (order: engine, paint, handling,
    /// nitro, spoiler, wheels) and marks it and the levels below it owned. Later differences wait.
    /// </summary>
    public void applyUpgrades()
    {
        var keys = Keys();
        if (keys is null) return;
        if (Store(keys.engineUpgrade, I_engineUpgrade, P_engineUpgrade)) return;
        if (Store(keys.colorUpgrade, I_colorUpgrade, P_colorUpgrade)) return;
        if (Store(keys.handlingUpgrade, I_handlingUpgrade, P_handlingUpgrade)) return;
        if (Store(keys.nitrusUpgrade, I_nitrusUpgrade, P_nitrusUpgrade)) return;
        if (Store(keys.spoilerUpgrade, I_spoilerUpgrade, P_spoilerUpgrade)) return;
        Store(keys.wheelUpgrade, I_wheelUpgrade, P_wheelUpgrade);
    }

    /// <summary>The shop's call after it changed a level: store it, then re-read all six and show them.</summary>
    public void test()
    {
        applyUpgrades();
        updateValues();
    }

    /// <summary>Reads the six levels from the profile and shows the spoiler and paint.</summary>
    internal void updateValues()
    {
        var keys = Keys();
        if (keys is null) return;
        I_engineUpgrade = Prefs.GetInt(keys.engineUpgrade);
        I_colorUpgrade = Prefs.GetInt(keys.colorUpgrade);
        I_handlingUpgrade = Prefs.GetInt(keys.handlingUpgrade);
        I_nitrusUpgrade = Prefs.GetInt(keys.nitrusUpgrade);
        I_spoilerUpgrade = Prefs.GetInt(keys.spoilerUpgrade);
        I_wheelUpgrade = Prefs.GetInt(keys.wheelUpgrade);
        applySpoilerUpgrade();
        applyColorUpgrade();
        applyDrivingUpgrades();
    }

    /// <summary>
    /// What the levels make of the car's power, tyre grip and nitro push, each as a factor on the car as it
    /// comes (1 at level 0): engine, handling plus wheels, nitro.
    /// </summary>
    public (float power, float grip, float nitro) DrivingFactors(int engine, int handling, int wheels, int nitro)
        => (1f + enginePowerPerLevel * Level(engine, P_engineUpgrade, engineUpgrade),
            1f + handlingGripPerLevel * Level(handling, P_handlingUpgrade, handlingUpgrade) + wheelGripPerLevel * Level(wheels, P_wheelUpgrade, wheelUpgrade),
            1f + nitroPushPerLevel * Level(nitro, P_nitrusUpgrade, nitrusUpgrade));

    // A level the car does not offer counts as none; one past the list (a shortened list) as its last.
    static int Level(int level, int[] list, bool offered) => offered ? Math.Clamp(level, 0, Math.Max(0, list.Length - 1)) : 0;

    /// <summary>The player's car drives with its stored levels; any other car as it comes.</summary>
    internal void applyDrivingUpgrades()
    {
        if (!IsAlive(controllerRef)) return;
        var player = CompareTag(EndlineTrigger_.playerTag);
        var (power, grip, nitro) = player ? DrivingFactors(I_engineUpgrade, I_handlingUpgrade, I_wheelUpgrade, I_nitrusUpgrade) : (1f, 1f, 1f);
        controllerRef!.powerFactor = power;
        controllerRef.gripFactor = grip;
        controllerRef.nitroFactor = nitro;
    }

    internal void applySpoilerUpgrade()
    {
        if (!spoilerUpgrade || L_spoilerUpgrade.Length == 0) return;
        // A stored level past the list (after the list was shortened) shows the nearest level there is.
        var shown = Math.Clamp(previewSpoiler >= 0 ? previewSpoiler : I_spoilerUpgrade, 0, L_spoilerUpgrade.Length - 1);
        for (var i = 0; i < L_spoilerUpgrade.Length; i++)
        {
            var spoiler = L_spoilerUpgrade[i];
            if (IsAlive(spoiler) && spoiler!.activeSelf != (i == shown)) spoiler.SetActive(i == shown);
        }
    }

    internal void applyColorUpgrade()
    {
        if (!colorUpgrade || L_colorUpgrade.Length == 0 || !IsAlive(car)) return;
        var renderer = car!.GetComponent<MeshRenderer>();
        if (renderer is null) return;
        var paint = L_colorUpgrade[Math.Clamp(previewColor >= 0 ? previewColor : I_colorUpgrade, 0, L_colorUpgrade.Length - 1)];
        if (paint is not null && !ReferenceEquals(renderer.material, paint)) renderer.material = paint;
    }

    /// <summary>Sets the prices of levels 0 .. level to 0 (they count as owned); level 0 changes nothing.</summary>
    internal static void updatePrices(int[] list, int level)
    {
        if (level <= 0) return;
        var last = Math.Min(level, list.Length - 1);
        for (var i = 0; i <= last; i++) list[i] = 0;
    }

    /// <summary>
    /// Marks as owned (price 0) every level the player has bought or chosen for this car, as far as the
    /// profile remembers it: zeroed prices are otherwise forgotten when the game restarts, and a level
    /// paid for once would be charged again.
    /// </summary>
    public void restoreOwnedLevels()
    {
        var keys = Keys();
        if (keys is null) return;
        updatePrices(P_engineUpgrade, PlayerProfile.OwnedUpgradeLevel(keys.engineUpgrade));
        updatePrices(P_colorUpgrade, PlayerProfile.OwnedUpgradeLevel(keys.colorUpgrade));
        updatePrices(P_handlingUpgrade, PlayerProfile.OwnedUpgradeLevel(keys.handlingUpgrade));
        updatePrices(P_nitrusUpgrade, PlayerProfile.OwnedUpgradeLevel(keys.nitrusUpgrade));
        updatePrices(P_spoilerUpgrade, PlayerProfile.OwnedUpgradeLevel(keys.spoilerUpgrade));
        updatePrices(P_wheelUpgrade, PlayerProfile.OwnedUpgradeLevel(keys.wheelUpgrade));
    }

    /// <summary>The level list of an upgrade by its name ("engineUpgrade", ...); empty for any other name.</summary>
    public int[] PriceList(string upgrade) => upgrade switch
    {
        PlayerProfile.engineUpgradeSuffix => P_engineUpgrade,
        PlayerProfile.spoilerUpgradeSuffix => P_spoilerUpgrade,
        PlayerProfile.nitrusUpgradeSuffix => P_nitrusUpgrade,
        PlayerProfile.colorUpgradeSuffix => P_colorUpgrade,
        PlayerProfile.wheelUpgradeSuffix => P_wheelUpgrade,
        PlayerProfile.handlingUpgradeSuffix => P_handlingUpgrade,
        _ => Array.Empty<int>(),
    };

    /// <summary>Whether the car offers the named upgrade.</summary>
    public bool Offers(string upgrade) => upgrade switch
    {
        PlayerProfile.engineUpgradeSuffix => engineUpgrade,
        PlayerProfile.spoilerUpgradeSuffix => spoilerUpgrade,
        PlayerProfile.nitrusUpgradeSuffix => nitrusUpgrade,
        PlayerProfile.colorUpgradeSuffix => colorUpgrade,
        PlayerProfile.wheelUpgradeSuffix => wheelUpgrade,
        PlayerProfile.handlingUpgradeSuffix => handlingUpgrade,
        _ => false,
    };

    /// <summary>Sets the in-memory level of the named upgrade; any other name sets nothing.</summary>
    public void SetLevel(string upgrade, int level)
    {
        switch (upgrade)
        {
            case PlayerProfile.engineUpgradeSuffix: I_engineUpgrade = level; break;
            case PlayerProfile.spoilerUpgradeSuffix: I_spoilerUpgrade = level; break;
            case PlayerProfile.nitrusUpgradeSuffix: I_nitrusUpgrade = level; break;
            case PlayerProfile.colorUpgradeSuffix: I_colorUpgrade = level; break;
            case PlayerProfile.wheelUpgradeSuffix: I_wheelUpgrade = level; break;
            case PlayerProfile.handlingUpgradeSuffix: I_handlingUpgrade = level; break;
        }
    }

    CarUpgradeKeys? Keys()
    {
        if (!IsAlive(controllerRef)) return null;
        return PlayerProfile.UpgradeKeys(controllerRef!.carName ?? "");
    }

    static bool Store(string key, int level, int[] prices)
    {
        if (Prefs.GetInt(key) == level) return false;
        Prefs.SetInt(key, level);
        updatePrices(prices, level);
        PlayerProfile.RememberOwnedUpgradeLevel(key, level);
        return true;
    }
}
