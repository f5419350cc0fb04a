/*
 * Checks which recordings ReplayStore keeps, replaces, refuses or removes, using real files in a
 * temporary folder. xUnit makes a new instance for each test case, so each has its own folder,
 * which Dispose deletes with its contents. Tests often open a fresh ReplayStore on the same folder
 * before asking for a best run, so the answer has to come from disk and not from the store that
 * saved it.
 */
using System;
using System.IO;
using Redline.Engine;

namespace Redline.Game.Tests.Replay;

public sealed class ReplayStoreTests : IDisposable
{
    /// <summary>
    /// The designer data hash that recordings are saved and asked for under; data + 1 serves as a
    /// mismatch.
    /// </summary>
    const ulong data = 7;
    readonly string folder = Directory.CreateTempSubdirectory("redline-replays-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// The minute sets the recording time, which the store puts into the file name: minute 5
    /// becomes race-20260101-100500-000. A NaN for seconds means the player did not finish.
    /// </summary>
    static RaceRecording Race(int minute, string scene, float seconds) => new(2)
    {
        dataHash = data, sceneName = scene, playerSeconds = seconds,
        recordedAtUnixMs = new DateTimeOffset(2026, 1, 1, 10, minute, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(),
    };

    [Fact]
    public void Saving_KeepsTheLastTwentyRaces_AndEachLevelsFastestFinish()
    {
        var store = new ReplayStore(folder);
        // Files the player put there, some named nearly like the game's own races: copies of an old race made by a
        // file manager keep its name and sort before every race the game keeps.
        var theirs = new[]
        {
            "race-from-sam.rlreplay", "race-20250101-Env0.rlreplay", "friend.rlreplay",
            "race-20250101-100000-000-Env0 (copy).rlreplay", "race-20250101-100000-000-Env0(1).rlreplay", "race-20250101-100000-000-Env0 copy.rlreplay",
        };
        foreach (var name in theirs) File.WriteAllBytes(Path.Combine(folder, name), ReplayFile.Write(Race(0, "Env0", 40f)));
        for (var minute = 0; minute < 25; minute++)
        {
            // Env1's fastest finish is the third race; Env0 only ever has races the player did not finish.
            var env = minute % 2 == 0 ? "Env0" : "Env1";
            // Env1 gets 50 s at minute 3 and from 61 s to 83 s otherwise, so its best is neither
            // its first race nor its last.
            var seconds = env == "Env0" ? float.NaN : minute == 3 ? 50f : 60f + minute;
            store.Save(Race(minute, env, seconds), data, out _);
        }

        var races = store.Races();
        Assert.Equal(ReplayStore.keepRaces, races.Count);
        // Of 25 races the newest 20 stay and minutes 0 to 4 go, so the oldest left is minute 5, an
        // odd one and therefore Env1.
        Assert.EndsWith("race-20260101-100500-000-Env1.rlreplay", races[0]);
        // The race file of minute 3 has been pruned by now, so this time can only come from the
        // separate best file.
        Assert.Equal(50f, new ReplayStore(folder).Best("Env1", data)!.playerSeconds);
        Assert.Null(new ReplayStore(folder).Best("Env0", data));
        // A best run on other designer data drives another race: no ghost, no comparison.
        Assert.Null(new ReplayStore(folder).Best("Env1", data + 1));
        Assert.All(theirs, name => Assert.True(File.Exists(Path.Combine(folder, name)), name));
        Assert.True(File.Exists(Path.Combine(folder, ReplayStore.BestName("Env1"))));
    }

    [Theory]
    [InlineData("fifo", "a named pipe (FIFO), not a recording")]
    [InlineData("link to /dev/zero", "a character device, not a recording")]
    public void HostileBestRun_GivesNoGhost_AtOnce_AndTheLogSaysWhy(string what, string reason)
    {
        // Windows has neither the mkfifo command nor /dev/zero.
        if (OperatingSystem.IsWindows()) return;
        var file = Path.Combine(folder, ReplayStore.BestName("Env0"));
        // Opening a FIFO that has no writer can block, and /dev/zero never ends, so simply reading
        // either to its end would hang. Waiting for mkfifo to exit makes sure the pipe exists
        // before the store looks.
        if (what == "fifo")
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", new[] { file })) mkfifo.WaitForExit();
        else File.CreateSymbolicLink(file, "/dev/zero");
        using var log = Log.Capture();
        Assert.Null(new ReplayStore(folder).Best("Env0", data));
        Assert.True(log.Contains("The best run of Env0 is not used: it is " + reason, LogLevel.Warning), string.Join("\n", log.lines));
    }

    [Fact]
    public void StaleHalfWrittenRecordings_AreRemovedAtTheNextStart_AndNothingElse()
    {
        // Makes a ten-byte file that was last written the given time ago; both its name and its
        // age decide whether it is removed.
        string Plant(string name, TimeSpan age)
        {
            var path = Path.Combine(folder, name);
            File.WriteAllBytes(path, new byte[10]);
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow - age);
            return path;
        }
        var old = TimeSpan.FromHours(1);
        var stale = new[] { Plant("race-20260101-100000-000-Env0.rlreplay.tmp", old), Plant("best-Env2.rlreplay.tmp", old) };
        // Another game may be writing this one now; the others are not the game's own.
        var kept = new[]
        {
            Plant("race-20260101-100100-000-Env0.rlreplay.tmp", TimeSpan.Zero), Plant("friend.rlreplay.tmp", old),
            Plant("race-20260101-100200-000-Env0.rlreplay", old),
        };

        new ReplayStore(folder).RemoveStaleTemporaries();
        Assert.All(stale, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
    }

    [Fact]
    public void DamagedBestRun_IsMovedAside_AndReadsAsNone()
    {
        var file = Path.Combine(folder, ReplayStore.BestName("Env2"));
        File.WriteAllText(file, "RLRP half a file");
        using var log = Log.Capture();
        Assert.Null(new ReplayStore(folder).Best("Env2", data));
        // The bad file is renamed with a ".corrupt-" suffix, so its bytes survive while the best
        // run's name is free again.
        Assert.False(File.Exists(file));
        Assert.Single(Directory.GetFiles(folder, "best-Env2.rlreplay.corrupt-*"));
    }
}
