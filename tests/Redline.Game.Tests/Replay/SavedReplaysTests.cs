/*
 * Checks the list that SavedReplays builds from a folder: its order, which entries are best runs,
 * which can be played and why the others cannot. Recordings are made by Race and reach the folder
 * either through ReplayStore, which also keeps best files, or through Put, which writes raw bytes
 * under a chosen name to plant damaged or foreign ones. Each test case has its own temporary
 * folder, deleted by Dispose.
 */
using System;
using System.IO;
using System.Linq;

namespace Redline.Game.Tests.Replay;

/// <summary>The replays folder as the replay list reads it.</summary>
public sealed class SavedReplaysTests : IDisposable
{
    const ulong data = 7;
    readonly string folder = Directory.CreateTempSubdirectory("redline-replays-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// The hash defaults to the data the list is asked for; passing another makes a recording that
    /// is intact but cannot be played.
    /// </summary>
    static RaceRecording Race(int minute, string scene, float seconds, ulong hash = data) => new(2)
    {
        dataHash = hash, sceneName = scene, playerSeconds = seconds, carName = "Pico", seed = minute,
        recordedAtUnixMs = new DateTimeOffset(2026, 1, 1, 10, minute, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(),
    };

    string Put(string name, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void List_IsNewestFirst_WithEachBestRunOnce_AndFilesThatCannotPlaySayWhy()
    {
        var store = new ReplayStore(folder);
        store.Save(Race(1, "Env0", 40f), data, out var slow);
        store.Save(Race(5, "Env0", 35f), data, out var fast);
        store.Save(Race(3, "Env1", float.NaN), data, out var lost);
        // The fastest Env2 run outlived its race file: it is listed from the best run alone.
        store.Save(Race(0, "Env2", 50f), data, out var pruned);
        // Deleting the race file leaves best-Env2 as the only trace of this run.
        File.Delete(pruned!);
        var stale = Put("race-20260101-100400-000-Env3.rlreplay", ReplayFile.Write(Race(4, "Env3", 45f, hash: data + 1)));
        var whole = ReplayFile.Write(Race(2, "Env4", 45f));
        var cut = Put("race-20260101-100200-000-Env4.rlreplay", whole[..(whole.Length / 2)]);
        var otherFormat = (byte[])whole.Clone();
        // Changing this one byte is enough for the file to be reported as another format and not
        // as damaged. The clone keeps the good bytes as they were.
        otherFormat[4] = 99;
        var future = Put("race-20251231-090000-000-Env4.rlreplay", otherFormat);

        var list = SavedReplays.List(folder, data);

        // Newest first by recording time: minutes 5, 4, 3, 2, 1 and 0, then the file from the last
        // day of 2025. The best file of Env0 is not listed, because its run already appears as the
        // race file fast.
        Assert.Equal(new[] { fast, stale, lost, cut, slow, Path.Combine(folder, ReplayStore.BestName("Env2")), future }, list.Select(e => e.path));
        Assert.Equal(new[] { true, false, false, false, false, true, false }, list.Select(e => e.best));
        Assert.Equal(new[] { true, false, true, false, true, true, false }, list.Select(e => e.playable));
        Assert.Equal(SavedReplays.Reason(ReplayProblem.OtherData), list[1].problem);
        Assert.Equal("damaged: the recording is cut short or has bytes added", list[3].problem);
        Assert.Equal(SavedReplays.Reason(ReplayProblem.OtherFormat), list[6].problem);
        // A file that cannot be played still says when and where it was driven, from the file or its name.
        Assert.Equal(("Env3", "Env4", "Env4"), (list[1].sceneName, list[3].sceneName, list[6].sceneName));
        // The file was cut in half, yet its time matches the 100200 in its name, that is 10:02.
        Assert.Equal(new DateTimeOffset(2026, 1, 1, 10, 2, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(), list[3].recordedAtUnixMs);
        Assert.Equal(new DateTimeOffset(2025, 12, 31, 9, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(), list[6].recordedAtUnixMs);
        // Listing leaves every file where it was.
        Assert.Equal(8, Directory.GetFiles(folder).Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EmptyOrMissingFolder_ListsNothing(bool exists)
    {
        var where = exists ? folder : Path.Combine(folder, "none");
        // Written in both cases: an existing folder with only a foreign file lists nothing, just
        // like a missing one.
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a recording");
        Assert.Empty(SavedReplays.List(where, data));
    }
}
