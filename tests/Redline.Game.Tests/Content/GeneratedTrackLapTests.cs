using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading.Tasks;
using Redline.Content;
using Redline.Engine;
using Xunit.Abstractions;

namespace Redline.Game.Tests.Content;

/// <summary>
/// The demo driver gets round generated tracks as a quick race of one lap against the theme's field, at every
/// difficulty, with at most one recovery. A few seeds a theme here; the tracks benchmark sweeps hundreds.
/// </summary>
public class GeneratedTrackLapTests
{
    const float frame = 1f / 60f;
    const float maxRaceSeconds = 240f;
    readonly ITestOutputHelper output;

    public GeneratedTrackLapTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Two seeds a theme: the first, the seeds whose first-generator tracks kinked and stood a barrier across the road
    /// (desert 217 and 440, city 394), and forest 282, where a rival wedges the player's car against a barrier at the
    /// normal difficulty until the driver asks for a recovery.
    /// </summary>
    public static IEnumerable<object[]> Tracks =>
        from pick in new (SceneryStyle theme, int seed)[]
        {
            (SceneryStyle.forest, 0), (SceneryStyle.forest, 282),
            (SceneryStyle.desert, 217), (SceneryStyle.desert, 440),
            (SceneryStyle.snow, 0), (SceneryStyle.snow, 1),
            (SceneryStyle.city, 0), (SceneryStyle.city, 394),
            (SceneryStyle.coast, 0), (SceneryStyle.coast, 1),
        }
        select new object[] { pick.theme, pick.seed };

    [Theory]
    [MemberData(nameof(Tracks))]
    public void DemoDriver_CompletesALap_OnEveryDifficulty_WithAtMostOneRecovery(SceneryStyle theme, int seed)
    {
        var code = new TrackCode(TrackGenerator.version, theme, seed).ToString();
        var difficulties = Enum.GetValues<RaceDifficulty>();
        // Each difficulty races in a game of its own, on a thread of its own: a game belongs to the thread it runs on.
        var laps = new (float lap, int recoveries, string why)[difficulties.Length];
        Parallel.For(0, difficulties.Length, new ParallelOptions { MaxDegreeOfParallelism = difficulties.Length }, i => laps[i] = Lap(code, difficulties[i]));
        for (var i = 0; i < difficulties.Length; i++)
        {
            var difficulty = difficulties[i];
            var (lap, recoveries, why) = laps[i];
            output.WriteLine($"{code} ({theme} seed {seed}) {difficulty}: lap {lap:F1} s, {recoveries} recoveries {why}");
            Assert.True(lap > 0f, $"{code} {difficulty}: no lap in {maxRaceSeconds} s ({why})");
            Assert.True(recoveries <= 1, $"{code} {difficulty}: {recoveries} recoveries ({why})");
        }
    }

    /// <summary>One lap of a code's track on the demo driver against the theme's field, raced until the player is over the line.</summary>
    static (float lap, int recoveries, string why) Lap(string code, RaceDifficulty difficulty)
    {
        using var host = new EngineHost(GameContent.CreateCatalog()) { preferences = new MemoryPreferenceStore() };
        host.render.drawn = false;
        MusicManager.instance = null;
        DemoDriver.Enable(host);
        var scene = TrackRaceScene.Name(code, RaceDirection.forward, TimeOfDay.day);
        RaceSetup.requested = QuickRaceSetup.Make(scene, 1, TrackRaceScene.FieldOf(code).opponents.Length, difficulty);
        SceneManager.LoadScene(scene);
        controller? player = null;
        var lap = -1f;
        for (var t = 0f; t < maxRaceSeconds && lap < 0f; t += frame)
        {
            host.Step(frame);
            player ??= GameManager.Instance?.RR;
            if (player is not null) lap = GameManager.Instance!.playerFinishTime;
        }
        var recovery = player?.GetComponent<CarRecovery>();
        var why = recovery is { recoveries: > 0 } ? "last recovered: " + recovery.lastReason : "";
        if (player is not null && lap < 0f) why += $" {player.GetComponent<RaceProgress>()?.metresToGo:F0} m short";
        RaceSetup.requested = null;
        return (lap, recovery?.recoveries ?? 0, why);
    }
}
