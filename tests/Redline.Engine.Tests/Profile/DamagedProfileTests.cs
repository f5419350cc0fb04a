/*
 * Puts damaged profile files on disk and checks what JsonFilePreferenceStore makes of them when it
 * opens. A test writes bad bytes to profile.json, in some cases after WriteGoodProfile has left a
 * backup, then opens a store under log capture and compares values, log lines and the files in the
 * directory. A damaged file is moved aside under a .corrupt- name, and the store goes on with the
 * readable entries, the backup's values or nothing. Several tests open a second store on the same
 * path to show that the repaired state is what is now on disk.
 */
using System;
using System.IO;
using System.Linq;
using System.Text;
using Redline.Engine;

namespace Redline.Engine.Tests.Profile;

/// <summary>Profiles as a player may find them after a crash, a bad disk or a hand edit.</summary>
public sealed class DamagedProfileTests : IDisposable
{
    /// <summary>
    /// Keys handed to the store as balances: a negative number under one of them is read as 0,
    /// while other keys may go below 0.
    /// </summary>
    static readonly string[] balances = ["storedPrice", "currency"];

    readonly string directory = Directory.CreateTempSubdirectory("redline-damaged-").FullName;

    string ProfilePath => Path.Combine(directory, "profile.json");
    /// <summary>
    /// Lists moved-aside profiles only. A moved-aside backup is named profile.json.bak.corrupt-…
    /// and does not match this pattern.
    /// </summary>
    string[] Aside => Directory.GetFiles(directory, "profile.json.corrupt-*");

    public void Dispose() => Directory.Delete(directory, true);

    static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// The truncated case keeps the first 30 characters, which end just after "100, ". The price is
    /// there in full but the braces stay open, and the test expects the whole file to count as
    /// unreadable.
    /// </summary>
    const string goodJson = "{\"ints\": {\"storedPrice\": 100, \"UnlockLevel\": 2}, \"strings\": {\"Mustang\": \"Mustang\"}}";

    /// <summary>The damaged file, and what a store must then read (from what is readable, or from the backup).</summary>
    static (byte[] bytes, bool readable) Damage(string damage) => damage switch
    {
        "empty" => ([], false),
        "truncated" => (Utf8(goodJson[..30]), false),
        "garbage" => ([0xff, 0x00, 0x13, 0x37, (byte)'{'], false),
        // A Latin-1 "é" where UTF-8 needs two bytes.
        "invalid UTF-8" => ([.. Utf8("{\"ints\": {}, \"strings\": {\"Mustang\": \"Mustang "), 0xE9, .. Utf8("\"}}")], false),
        "flipped byte" => (FlipOneByte(Utf8("{\"ints\": {}, \"strings\": {\"Mustang\": \"Mustang \u00e9\"}}")), false),
        "lone surrogate" => (Utf8("{\"ints\": {\"storedPrice\": 7}, \"strings\": {\"Mustang\": \"\\ud800\"}}"), false),
        "wrong shape" => (Utf8("[1, 2, 3]"), false),
        "wrong section" => (Utf8("{\"ints\": [100, 2]}"), false),
        "BOM" => ([0xEF, 0xBB, 0xBF, .. Utf8(goodJson)], true),
        _ => throw new ArgumentException(damage),
    };

    /// <summary>
    /// Changes the array it is given and returns the same one. The text must contain an "é":
    /// without the byte 0xA9 the index would be -1 and the write below would throw.
    /// </summary>
    static byte[] FlipOneByte(byte[] bytes)
    {
        // The second byte of "é" (0xC3 0xA9) loses its continuation mark.
        var i = Array.IndexOf(bytes, (byte)0xA9);
        // The result is 0x69, a plain ASCII byte, so the 0xC3 before it starts a two-byte
        // character that never ends and the text is not valid UTF-8.
        bytes[i] = 0x29 ^ 0x40;
        return bytes;
    }

    /// <summary>Writes a real profile through the store so a backup exists: it holds storedPrice 100 and UnlockLevel 2.</summary>
    void WriteGoodProfile(bool keepBackup)
    {
        var store = new JsonFilePreferenceStore(ProfilePath, balances);
        store.SetInt("storedPrice", 100);
        store.SetInt("UnlockLevel", 2);
        store.SetString("Mustang", "Mustang");
        // Without the backup, an unreadable profile leaves nothing to recover, so the tests then
        // expect zeros.
        if (!keepBackup) File.Delete(store.backupPath);
    }

    [Theory]
    [InlineData("empty", true)]
    [InlineData("empty", false)]
    [InlineData("truncated", true)]
    [InlineData("truncated", false)]
    [InlineData("garbage", true)]
    [InlineData("invalid UTF-8", true)]
    [InlineData("invalid UTF-8", false)]
    [InlineData("flipped byte", true)]
    [InlineData("lone surrogate", true)]
    [InlineData("lone surrogate", false)]
    [InlineData("wrong shape", true)]
    [InlineData("wrong section", false)]
    [InlineData("BOM", true)]
    [InlineData("BOM", false)]
    public void UnreadableProfile_IsMovedAside_AndTheLastGoodCopyIsUsed(string damage, bool withBackup)
    {
        WriteGoodProfile(withBackup);
        var (bytes, readable) = Damage(damage);
        // Written past the store, so the backup stays exactly as the last good save left it.
        File.WriteAllBytes(ProfilePath, bytes);

        // Capture starts after the good profile was written, so it holds only what opening the
        // damaged file logs.
        using var capture = Log.Capture();
        var store = new JsonFilePreferenceStore(ProfilePath, balances);

        // A byte order mark alone is no damage: the values are read, nothing is moved aside and
        // nothing is logged as a warning or an error.
        if (readable)
        {
            Assert.Equal(100, store.GetInt("storedPrice"));
            Assert.Equal("Mustang", store.GetString("Mustang"));
            Assert.Empty(Aside);
            Assert.Empty(capture.Lines(LogLevel.Error));
            Assert.Empty(capture.Lines(LogLevel.Warning));
            return;
        }
        var aside = Assert.Single(Aside);
        // The moved file must match the damaged one byte for byte, so nothing in it is lost to the
        // repair.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.True(capture.Contains($"The profile '{ProfilePath}' cannot be read", LogLevel.Error), string.Join("\n", capture.lines));
        // The backup is the profile before its last write: the cash and the level, not yet the car.
        Assert.Equal(withBackup ? 100 : 0, store.GetInt("storedPrice"));
        Assert.Equal(withBackup ? 2 : 0, store.GetInt("UnlockLevel"));
        Assert.Equal("", store.GetString("Mustang"));
        // What is on disk now reads cleanly.
        using var again = Log.Capture(LogLevel.Warning);
        // A store opened on the repaired path must find the same values without a warning;
        // otherwise the recovery would run again at the next start.
        Assert.Equal(withBackup ? 100 : 0, new JsonFilePreferenceStore(ProfilePath, balances).GetInt("storedPrice"));
        Assert.Empty(again.lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BadValuesAmongGoodOnes_OnlyTheBadOnesAreLeftOut_AndTheOriginalIsKept(bool withBackup)
    {
        WriteGoodProfile(withBackup);
        // The file is valid JSON with four bad entries: a number beyond the int range (above
        // 2147483647), a text and a fraction among the ints, and a number among the strings.
        var bad = Utf8("""
            {"ints": {"storedPrice": 100, "UnlockLevel": 99999999999, "Activity": "three", "controls": 1.5, "Language": 1},
             "strings": {"Mustang": "Mustang", "Camaro": 5}}
            """);
        File.WriteAllBytes(ProfilePath, bad);

        using var capture = Log.Capture();
        var store = new JsonFilePreferenceStore(ProfilePath, balances);

        Assert.Equal(100, store.GetInt("storedPrice"));
        Assert.Equal(1, store.GetInt("Language"));
        Assert.Equal("Mustang", store.GetString("Mustang"));
        // A bad entry takes the last good copy's value where that has one.
        Assert.Equal(withBackup ? 2 : 0, store.GetInt("UnlockLevel"));
        // These keys are missing from the backup as well, so they must be absent altogether and
        // not present with a default value.
        Assert.False(store.HasKey("Activity"));
        Assert.False(store.HasKey("controls"));
        Assert.False(store.HasKey("Camaro"));
        foreach (var key in new[] { "UnlockLevel", "Activity", "controls", "Camaro" })
            Assert.Equal(1, capture.Count($"The profile entry \"{key}\" in '{ProfilePath}' was left out", LogLevel.Warning));
        // The file could be parsed, yet it is kept aside unchanged, because the rewritten profile
        // no longer holds the bad entries.
        Assert.Equal(bad, File.ReadAllBytes(Assert.Single(Aside)));

        using var again = Log.Capture(LogLevel.Warning);
        var reread = new JsonFilePreferenceStore(ProfilePath, balances);
        Assert.Equal(100, reread.GetInt("storedPrice"));
        // The value taken from the backup must have been written to the new profile, not only held
        // in memory by the first store.
        Assert.Equal(withBackup ? 2 : 0, reread.GetInt("UnlockLevel"));
        Assert.Empty(again.lines);
    }

    [Theory]
    [InlineData("storedPrice")]
    [InlineData("currency")]
    public void NegativeBalance_ReadsAsZero_IsLogged_AndTheOriginalIsKept(string balance)
    {
        Directory.CreateDirectory(directory);
        // Doubled braces stand for single ones in an interpolated string, so this gives {"ints":
        // {"storedPrice": -5000, ...}} for the first case.
        var bad = Utf8($"{{\"ints\": {{\"{balance}\": -5000, \"UnlockLevel\": 3, \"selectedCar\": -1}}}}");
        File.WriteAllBytes(ProfilePath, bad);

        using var capture = Log.Capture();
        var store = new JsonFilePreferenceStore(ProfilePath, balances);

        Assert.Equal(0, store.GetInt(balance));
        Assert.Equal(3, store.GetInt("UnlockLevel"));
        // Only the balances are known never to go below 0.
        Assert.Equal(-1, store.GetInt("selectedCar"));
        Assert.True(capture.Contains($"\"{balance}\"", LogLevel.Warning));
        Assert.Equal(bad, File.ReadAllBytes(Assert.Single(Aside)));
        // The second store reads 0 again, so the correction lasts beyond the store that made it.
        Assert.Equal(0, new JsonFilePreferenceStore(ProfilePath, balances).GetInt(balance));
    }

    [Fact]
    public void AbsurdValues_AreRefused_AndTheProfileIsSmallAgain()
    {
        Directory.CreateDirectory(directory);
        // 10 << 20 is 10,485,760 characters, enough on its own to push the file past 10 MiB.
        var huge = new string('x', 10 << 20);
        var json = new StringBuilder($"{{\"strings\": {{\"Mustang\": \"{huge}\", \"{new string('k', 2000)}\": \"x\"}}, ");
        json.Append("\"ints\": {\"storedPrice\": 100");
        // With the two texts and the price in front, these make the file 503 entries longer than
        // the limit.
        for (var i = 0; i < JsonFilePreferenceStore.maxEntries + 500; i++) json.Append($", \"k{i}\": {i}");
        json.Append("}}");
        File.WriteAllText(ProfilePath, json.ToString());

        using var capture = Log.Capture();
        var store = new JsonFilePreferenceStore(ProfilePath, balances);

        Assert.Equal(100, store.GetInt("storedPrice"));
        Assert.Equal("", store.GetString("Mustang"));
        // Entries count in file order: the two texts, the cash, then k0, k1, ...
        var lastKept = JsonFilePreferenceStore.maxEntries - 4;
        // k0 is the fourth entry, so k(n) is entry n + 4 and the last one within the limit is
        // k(maxEntries - 4); a limit of 1000 would give k996. The refused texts use up places in
        // this count too.
        Assert.Equal(lastKept, store.GetInt($"k{lastKept}"));
        Assert.False(store.HasKey($"k{lastKept + 1}"));
        Assert.True(capture.Contains("\"Mustang\"", LogLevel.Warning));
        Assert.True(capture.Contains("more entries of the profile", LogLevel.Warning));
        // Bounded: a flood of bad entries does not flood the log.
        Assert.InRange(capture.entries.Count, 1, 40);
        Assert.Single(Aside);
        // 1 << 20 is 1 MiB, so the rewritten profile must be less than a tenth of the file it
        // replaces.
        Assert.True(new FileInfo(ProfilePath).Length < 1 << 20, $"the rewritten profile is {new FileInfo(ProfilePath).Length} bytes");
    }

    [Fact]
    public void DamagedBackup_WhenTheProfileIsAlsoUnreadable_IsMovedAsideToo()
    {
        WriteGoodProfile(keepBackup: true);
        File.WriteAllText(ProfilePath, "{");
        // 0xC3 opens a two-byte UTF-8 character that has no second byte, so the backup cannot be
        // read any more than the unclosed brace in the profile.
        File.WriteAllBytes(ProfilePath + ".bak", [0xC3]);

        using var capture = Log.Capture();
        var store = new JsonFilePreferenceStore(ProfilePath, balances);

        Assert.Equal(0, store.GetInt("storedPrice"));
        Assert.Single(Aside);
        // Both damaged files are kept, each under its own name, before the store starts with no
        // values.
        Assert.Single(Directory.GetFiles(directory, "profile.json.bak.corrupt-*"));
        Assert.True(capture.Contains("The profile starts empty", LogLevel.Warning));
    }
}
