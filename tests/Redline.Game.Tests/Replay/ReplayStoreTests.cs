using System;
using System.IO;
using Redline.Engine;

namespace Redline.Game.Tests.Replay;

public sealed class ReplayStoreTests : IDisposable
{
    const ulong data = 7;
    readonly string folder = Directory.CreateTempSubdirectory("redline-replays-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    static RaceRecording Race(int minute, string scene, float seconds) => new(2, 2)
    {
        dataHash = data, sceneName = scene, playerSeconds = seconds,
        recordedAtUnixMs = new DateTimeOffset(2026, 1, 1, 10, minute, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(),
    };

    [Fact]
    public void Saving_KeepsTheLastTwentyRaces_AndEachLevelsFastestFinish()
    {
        var store = new ReplayStore(folder);
        for (var minute = 0; minute < 25; minute++)
        {
            // Env1's fastest finish is the third race; Env0 only ever has races the player did not finish.
            var env = minute % 2 == 0 ? "Env0" : "Env1";
            var seconds = env == "Env0" ? float.NaN : minute == 3 ? 50f : 60f + minute;
            store.Save(Race(minute, env, seconds), data, out _);
        }

        var races = store.Races();
        Assert.Equal(ReplayStore.keepRaces, races.Count);
        Assert.EndsWith("race-20260101-100500-000-Env1.rlreplay", races[0]);
        Assert.Equal(50f, new ReplayStore(folder).Best("Env1", data)!.playerSeconds);
        Assert.Null(new ReplayStore(folder).Best("Env0", data));
        // A best run on other designer data drives another race: no ghost, no comparison.
        Assert.Null(new ReplayStore(folder).Best("Env1", data + 1));
    }

    [Fact]
    public void DamagedBestRun_IsMovedAside_AndReadsAsNone()
    {
        var file = Path.Combine(folder, ReplayStore.BestName("Env2"));
        File.WriteAllText(file, "RLRP half a file");
        using var log = Log.Capture();
        Assert.Null(new ReplayStore(folder).Best("Env2", data));
        Assert.False(File.Exists(file));
        Assert.Single(Directory.GetFiles(folder, "best-Env2.rlreplay.corrupt-*"));
    }
}
