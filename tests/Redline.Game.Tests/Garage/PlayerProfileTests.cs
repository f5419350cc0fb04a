/*
 * Fixes the stored form and the rules of the player profile: key texts, default values, ownership,
 * spending, credit and level unlocking. The tests write through PlayerProfile and read through the
 * raw store, or the other way round, so that a wrong key cannot hide behind a matching getter and
 * setter. The store is in memory and new for each test, and the host hands it to Prefs, so it must
 * be set before any profile access. CountingStore wraps it where a test has to prove that nothing
 * was written.
 */
using System;
using Redline.Engine;

namespace Redline.Game.Tests.Garage;

public class PlayerProfileTests : IDisposable
{
    readonly EngineHost host = new();
    /// <summary>
    /// Kept beside the host so that tests can inspect exact keys without going through the code
    /// they check.
    /// </summary>
    readonly MemoryPreferenceStore store = new();

    public PlayerProfileTests() => host.preferences = store;

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("storedPrice")]
    [InlineData("currency")]
    [InlineData("selectedCar")]
    [InlineData("carUnlocked0")]
    [InlineData("pointer")]
    [InlineData("Activity")]
    [InlineData("UnlockLevel")]
    [InlineData("controls")]
    [InlineData("Language")]
    [InlineData("RedlineGTengineUpgrade")]
    [InlineData("RedlineGTwheelUpgrade")]
    public void EmptyProfile_ReadsZero_AndWritesNothing(string key)
    {
        Assert.Equal(0, Prefs.GetInt(key));
        Assert.Equal("", Prefs.GetString(key));
        // Reading a missing key returns the default but must not create the key, so the store
        // still reports it as absent.
        Assert.False(store.HasKey(key));
    }

    [Fact]
    public void EmptyProfile_TypedReads_AreZeroLockedAndUnowned()
    {
        Assert.Equal(0, PlayerProfile.StoredPrice + PlayerProfile.Currency + PlayerProfile.SelectedCar + PlayerProfile.Pointer
            + PlayerProfile.ActivityIndex + PlayerProfile.UnlockedLevel + PlayerProfile.Controls + PlayerProfile.LanguageApplied);
        Assert.False(PlayerProfile.IsCarUnlocked(0));
        Assert.False(PlayerProfile.IsCarOwned("RedlineGT"));
        // An upgrade level for a car that was never stored also reads as 0, the level a car comes
        // with.
        Assert.Equal(0, Prefs.GetInt(PlayerProfile.UpgradeKeys("RedlineGT").colorUpgrade));
        Assert.False(store.HasKey("storedPrice") || store.HasKey("carUnlocked0") || store.HasKey("RedlineGT"));
    }

    [Fact]
    public void FixedKeys_AreTheExactProfileTexts()
    {
        // Each property gets a different number, equal to its place in the key list plus one. Two
        // swapped keys would therefore show: the third key, selectedCar, must hold 3. Changing a
        // key text would lose what existing profiles hold under it.
        PlayerProfile.StoredPrice = 1;
        PlayerProfile.Currency = 2;
        PlayerProfile.SelectedCar = 3;
        PlayerProfile.Pointer = 4;
        PlayerProfile.ActivityIndex = 5;
        PlayerProfile.UnlockedLevel = 6;
        PlayerProfile.Controls = 7;
        PlayerProfile.LanguageApplied = 8;
        string[] keys = ["storedPrice", "currency", "selectedCar", "pointer", "Activity", "UnlockLevel", "controls", "Language"];
        for (var i = 0; i < keys.Length; i++) Assert.Equal(i + 1, store.GetInt(keys[i]));
    }

    /// <summary>
    /// The number is appended without padding or separators, so car 7 gives carUnlocked7 and car
    /// 105 gives carUnlocked105.
    /// </summary>
    [Theory]
    [InlineData(0, "carUnlocked0")]
    [InlineData(7, "carUnlocked7")]
    [InlineData(12, "carUnlocked12")]
    [InlineData(105, "carUnlocked105")]
    public void CarUnlockedKey_IsPrefixAndPlainDigits(int car, string key)
        => Assert.Equal(key, PlayerProfile.CarUnlockedKey(car));

    /// <summary>
    /// A negative number is refused with an exception, so no key with a minus sign is ever formed.
    /// </summary>
    [Fact]
    public void CarUnlockedKey_RefusesNegativeNumbers()
        => Assert.Throws<ArgumentOutOfRangeException>(() => PlayerProfile.CarUnlockedKey(-1));

    /// <summary>
    /// Unlocking is an exact match with 1 and not a test for non-zero: 2 and -1 both leave the car
    /// locked.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void CarUnlocked_OnlyExactlyOneCounts(int stored, bool unlocked)
    {
        store.SetInt("carUnlocked3", stored);
        Assert.Equal(unlocked, PlayerProfile.IsCarUnlocked(3));
    }

    [Fact]
    public void UpgradeKeys_AreNameThenSuffix_AndFormedOnce()
    {
        var keys = PlayerProfile.UpgradeKeys("Vortex");
        Assert.Equal("VortexengineUpgrade", keys.engineUpgrade);
        Assert.Equal("VortexcolorUpgrade", keys.colorUpgrade);
        Assert.Equal("VortexhandlingUpgrade", keys.handlingUpgrade);
        Assert.Equal("VortexnitrusUpgrade", keys.nitrusUpgrade);
        Assert.Equal("VortexspoilerUpgrade", keys.spoilerUpgrade);
        Assert.Equal("VortexwheelUpgrade", keys.wheelUpgrade);
        // The same object must come back for the same name, so repeated lookups do not build the
        // six strings again.
        Assert.Same(keys, PlayerProfile.UpgradeKeys("Vortex"));
        Assert.Equal("Vortex", PlayerProfile.OwnershipKey("Vortex"));
    }

    [Fact]
    public void Ownership_IsTheNameStoredUnderTheName()
    {
        // Some text under the key is not enough: another name stored there leaves the car unowned
        // until MarkCarOwned replaces it with the car's own name.
        store.SetString("Vortex", "Other");
        Assert.False(PlayerProfile.IsCarOwned("Vortex"));
        PlayerProfile.MarkCarOwned("Vortex");
        Assert.Equal("Vortex", store.GetString("Vortex"));
        Assert.True(PlayerProfile.IsCarOwned("Vortex"));
        // Ownership and the menu unlock marks are separate records.
        Assert.False(PlayerProfile.IsCarUnlocked(0));
    }

    [Fact]
    public void Ownership_OfANamelessCar_IsNeverGivenByAnEmptyProfile()
        => Assert.False(PlayerProfile.IsCarOwned(""));

    [Theory]
    [InlineData("storedPrice")]
    [InlineData("currency")]
    public void Spend_ExactBalance_SucceedsAndLeavesZero(string balanceKey)
    {
        // The limit is inclusive: 2500 against a price of 2500 succeeds and leaves 0.
        store.SetInt(balanceKey, 2500);
        Assert.True(PlayerProfile.TrySpend(balanceKey, 2500));
        Assert.Equal(0, store.GetInt(balanceKey));
    }

    [Fact]
    public void Spend_ShortBalance_WritesNothing()
    {
        store.SetInt("currency", 2499);
        var writes = 0;
        // Comparing balances alone would miss a write that stores the same value again, so writes
        // are counted. The wrapper forwards to the same store, which can still be read directly
        // afterwards.
        var counting = new CountingStore(store, () => writes++);
        host.preferences = counting;
        Assert.False(PlayerProfile.TrySpend("currency", 2500));
        Assert.Equal(0, writes);
        Assert.Equal(2499, store.GetInt("currency"));
        // An empty profile can only buy what is free.
        Assert.False(PlayerProfile.TrySpend("storedPrice", 1));
        Assert.False(store.HasKey("storedPrice"));
        // A price of 0 is covered by a missing balance, which reads as 0, so the purchase
        // succeeds.
        Assert.True(PlayerProfile.TrySpend("storedPrice", 0));
    }

    [Fact]
    public void Credit_AddsAndReturnsTheNewBalance_WithoutTouchingTheOtherBalance()
    {
        // Both balances start non-zero, so a credit that reached the wrong key would show. The
        // first goes 150, 1150, 2150 and the other stays at 40.
        store.SetInt("storedPrice", 150);
        store.SetInt("currency", 40);
        Assert.Equal(1150, PlayerProfile.Credit("storedPrice", 1000));
        Assert.Equal(2150, PlayerProfile.Credit("storedPrice", 1000));
        Assert.Equal(2150, store.GetInt("storedPrice"));
        Assert.Equal(40, store.GetInt("currency"));
    }

    [Fact]
    public void Credit_PastTheIntegerRange_StopsAtTheTopInsteadOfTurningNegative()
    {
        // Adding 100 to a balance 10 below the maximum overshoots by 90. Plain integer addition
        // would wrap to a negative balance; the credit has to stop at int.MaxValue, in the return
        // value and in the store.
        store.SetInt("storedPrice", int.MaxValue - 10);
        Assert.Equal(int.MaxValue, PlayerProfile.Credit("storedPrice", 100));
        Assert.Equal(int.MaxValue, store.GetInt("storedPrice"));
    }

    /// <summary>
    /// The unlock level rises by one only when it equals the activity played: 2 and 2 give 3, while
    /// replaying activity 1 with level 3 unlocked leaves 3. The activity itself is not moved on.
    /// </summary>
    [Theory]
    [InlineData(2, 2, true, 3)]
    [InlineData(3, 1, false, 3)]
    [InlineData(4, 4, true, 5)]
    [InlineData(0, 0, true, 1)]
    public void UnlockRule_RaisesOnlyWhenTheHighestLevelWasPlayed(int unlockLevel, int activity, bool raised, int after)
    {
        store.SetInt("UnlockLevel", unlockLevel);
        store.SetInt("Activity", activity);
        Assert.Equal(raised, PlayerProfile.ApplyUnlockRule());
        Assert.Equal(after, store.GetInt("UnlockLevel"));
        Assert.Equal(activity, store.GetInt("Activity"));
    }

    [Fact]
    public void Writes_AreVisibleToTheNextRead()
    {
        PlayerProfile.SelectedCar = 2;
        Assert.Equal(2, PlayerProfile.SelectedCar);
        // Written through the formed key and read through the literal text, so the value and the
        // key are both confirmed.
        Prefs.SetInt(PlayerProfile.UpgradeKeys("Vortex").spoilerUpgrade, 3);
        Assert.Equal(3, Prefs.GetInt("VortexspoilerUpgrade"));
    }

    /// <summary>
    /// Passes every call to the inner store and calls onWrite before each change. Deletes count as
    /// writes too, while reads and HasKey do not.
    /// </summary>
    sealed class CountingStore(IPreferenceStore inner, Action onWrite) : IPreferenceStore
    {
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) { onWrite(); inner.SetInt(key, value); }
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetString(string key, string value) { onWrite(); inner.SetString(key, value); }
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) { onWrite(); inner.DeleteKey(key); }
        public void DeleteAll() { onWrite(); inner.DeleteAll(); }
    }
}
