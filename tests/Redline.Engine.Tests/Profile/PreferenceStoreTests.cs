/*
 * Holds a memory-backed and a file-backed preference store to one contract, then tests how the
 * file store recovers from a damaged profile or a path it cannot write. The shared theories
 * receive a kind name, which Make turns into a store. File tests open a second store on the same
 * path, so the values they read must come from disk and not from the first store's memory. The
 * last test goes through the static Prefs, which works on the store held by the current
 * EngineHost.
 */
using System;
using System.IO;
using System.Text;
using Redline.Engine;

namespace Redline.Engine.Tests.Profile;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test case, so the random name gives each case its own
    /// directory. Only the name is made here; the directory appears when a store saves or a test
    /// creates it.
    /// </summary>
    readonly string directory = Path.Combine(Path.GetTempPath(), "redline-profile-" + Guid.NewGuid().ToString("N"));

    string ProfilePath => Path.Combine(directory, "profile.json");

    public void Dispose()
    {
        // Cases that write no file leave no directory behind, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(directory)) Directory.Delete(directory, true);
    }

    public static TheoryData<string> Stores => new() { "memory", "file" };

    /// <summary>
    /// Any name other than "memory" yields the file store, so a further kind in Stores needs its
    /// own branch here.
    /// </summary>
    IPreferenceStore Make(string kind) => kind == "memory" ? new MemoryPreferenceStore() : new JsonFilePreferenceStore(ProfilePath);

    [Theory]
    [MemberData(nameof(Stores))]
    public void Store_AbsentKeys_ReadZeroAndEmpty(string kind)
    {
        var store = Make(kind);
        Assert.Equal(0, store.GetInt("storedPrice"));
        Assert.Equal("", store.GetString("Mustang"));
        Assert.Equal(7, store.GetInt("storedPrice", 7));
        Assert.False(store.HasKey("storedPrice"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Store_IntAndTextOfOneName_AreSeparate(string kind)
    {
        var store = Make(kind);
        store.SetInt("Mustang", 3);
        store.SetString("Mustang", "Mustang");
        // The second integer write comes after the text write, so a store sharing one slot per
        // name would lose the text here.
        store.SetInt("Mustang", 4);
        Assert.Equal(4, store.GetInt("Mustang"));
        Assert.Equal("Mustang", store.GetString("Mustang"));
        // One DeleteKey call has to drop both the integer and the text, since HasKey must then be
        // false for the name.
        store.DeleteKey("Mustang");
        Assert.False(store.HasKey("Mustang"));
        Assert.Equal(0, store.GetInt("Mustang"));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    public void FileStore_IntRangeEdges_SurviveARestart(int value)
    {
        new JsonFilePreferenceStore(ProfilePath).SetInt("storedPrice", value);
        Assert.Equal(value, new JsonFilePreferenceStore(ProfilePath).GetInt("storedPrice"));
    }

    [Fact]
    public void FileStore_WritesAreReadBackAtOnce_AndByANewStore()
    {
        // Neither directory level exists yet, so the first write has to create both.
        var store = new JsonFilePreferenceStore(Path.Combine(directory, "nested", "profile.json"));
        store.SetInt("currency", 500);
        Assert.Equal(500, store.GetInt("currency"));
        store.SetString("Mustang", "Mustang \"GT\" \u00e9");

        var again = new JsonFilePreferenceStore(store.path);
        Assert.Equal(500, again.GetInt("currency"));
        Assert.Equal("Mustang \"GT\" \u00e9", again.GetString("Mustang"));
        Assert.True(again.persisted);
        // A temporary file left beside the profile would mean that a save did not run to its end.
        Assert.False(File.Exists(store.path + ".tmp"));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("wrong type")]
    public void FileStore_UnreadableProfile_IsMovedAside_AndTheLastGoodCopyIsUsed(string damage)
    {
        var store = new JsonFilePreferenceStore(ProfilePath);
        store.SetInt("storedPrice", 100);
        // This second write is what makes the backup differ from the profile: the backup holds
        // storedPrice 100 only, while the profile also holds UnlockLevel 2.
        store.SetInt("UnlockLevel", 2);
        var good = File.ReadAllBytes(ProfilePath);
        // The three kinds fail at different depths: JSON cut in half, bytes that are not text, and
        // well-formed JSON whose 1.5 does not fit an integer preference. The last shows that a
        // successful parse is not enough to accept a profile.
        var bad = damage switch
        {
            "truncated" => good[..(good.Length / 2)],
            "garbage" => new byte[] { 0xff, 0x00, 0x13, 0x37, (byte)'{' },
            _ => Encoding.UTF8.GetBytes("{\"ints\": {\"storedPrice\": 1.5}}"),
        };
        File.WriteAllBytes(ProfilePath, bad);

        using var capture = Log.Capture();
        var reopened = new JsonFilePreferenceStore(ProfilePath);

        // The backup holds the profile before the last write.
        Assert.Equal(100, reopened.GetInt("storedPrice"));
        // UnlockLevel came with the last write, which the backup lacks, so it reads as the default
        // 0.
        Assert.Equal(0, reopened.GetInt("UnlockLevel"));
        var aside = Assert.Single(Directory.GetFiles(directory, "profile.json.corrupt-*"));
        // The damaged bytes must be kept unchanged under the new name, so the player's data can
        // still be examined.
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.True(capture.Contains(ProfilePath, LogLevel.Error));
        // The profile on disk is whole again.
        Assert.Equal(100, new JsonFilePreferenceStore(ProfilePath).GetInt("storedPrice"));
    }

    [Fact]
    public void FileStore_UnreadableProfileWithoutBackup_StartsEmpty_AndKeepsTheBadFile()
    {
        Directory.CreateDirectory(directory);
        // Written directly and not through a store, so there is no earlier save to fall back on.
        File.WriteAllText(ProfilePath, "{\"ints\": {");
        using var capture = Log.Capture();

        var store = new JsonFilePreferenceStore(ProfilePath);
        store.SetInt("Activity", 3);

        Assert.Single(Directory.GetFiles(directory, "profile.json.corrupt-*"));
        Assert.Equal(3, new JsonFilePreferenceStore(ProfilePath).GetInt("Activity"));
        Assert.True(capture.Contains("not valid JSON", LogLevel.Error));
    }

    [Fact]
    public void FileStore_UnwritableLocation_LogsOnce_AndKeepsWorkingInMemory()
    {
        Directory.CreateDirectory(directory);
        // A plain file standing where a directory is needed makes the path unwritable without
        // touching permissions, so the test does not depend on the user's rights.
        var blocker = Path.Combine(directory, "not-a-directory");
        File.WriteAllText(blocker, "");
        using var capture = Log.Capture();

        var store = new JsonFilePreferenceStore(Path.Combine(blocker, "profile.json"));
        store.SetInt("storedPrice", 10);
        store.SetInt("storedPrice", 20);

        Assert.Equal(20, store.GetInt("storedPrice"));
        Assert.False(store.persisted);
        // Both SetInt calls fail to reach the disk, yet only one error may be logged; otherwise
        // each later save would repeat it.
        Assert.Equal(1, capture.Count("cannot be saved", LogLevel.Error));
    }

    [Fact]
    public void Prefs_UseTheCurrentHostsStore()
    {
        // The host must exist before Prefs is used, and its store is replaced before the first
        // call so that the values land in the local one.
        using var host = new EngineHost();
        var store = new MemoryPreferenceStore();
        host.preferences = store;

        Prefs.SetInt("selectedCar", 2);
        Prefs.SetString("Mustang", "Mustang");

        Assert.Equal(2, store.GetInt("selectedCar"));
        Assert.Equal(2, Prefs.GetInt("selectedCar"));
        Assert.Equal("Mustang", Prefs.GetString("Mustang"));
        Assert.Equal(0, Prefs.GetInt("pointer"));
        Assert.Equal("", Prefs.GetString("pointer"));
        Assert.Equal(5, Prefs.GetInt("pointer", 5));
    }
}
