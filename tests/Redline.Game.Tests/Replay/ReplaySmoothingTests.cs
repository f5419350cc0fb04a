using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Redline.Content;
using Redline.Engine;

namespace Redline.Game.Tests.Replay;

/// <summary>A slowed replay drawn between physics steps: the picture moves every frame, the race does not change.</summary>
public sealed class ReplaySmoothingTests : ReplayHostFixture
{
    [Fact]
    public void QuarterSpeed_DrawsThePlayersCarFurtherOnEveryFrame_WhileItsBodyMovesOnlyAtSteps_AndTheReplayStillMatches()
    {
        SceneManager.LoadScene(TestTrackScene.name);
        host.Step(1f / 60f);
        new GameObject("DemoDriver").AddComponent<DemoDriver>();
        StepUntil(() => replays.lastRecording is not null);

        RacePlayback? playback = null;
        replays.playbackStarted += p => playback = p;
        replays.Watch(replays.lastRecording!);
        StepUntil(() => playback is not null && playback.playedSeconds > 10f);
        playback!.SetSpeed(0.25f);
        var car = GameManager.Instance!.RR!.transform;
        host.Run(0.2f);

        const int frames = 48;
        var drawn = new Vector3[frames + 1];
        var body = new Vector3[frames + 1];
        for (var f = 0; f <= frames; f++)
        {
            if (f > 0) host.Step(1f / 60f);
            host.render.PrepareDraw();
            drawn[f] = host.render.DrawnMatrix(car).Translation;
            body[f] = car.position;
        }
        var drawnSteps = Enumerable.Range(1, frames).Select(f => Vector3.Distance(drawn[f], drawn[f - 1])).ToArray();
        var stillFrames = Enumerable.Range(1, frames).Count(f => body[f] == body[f - 1]);
        // A step of 0.02 s lasts about five pictures at a quarter of the speed: the body stands for most of them.
        Assert.InRange(stillFrames, frames / 2, frames);
        Assert.All(drawnSteps, d => Assert.True(d > 0.01f, $"the drawn car stood still: {string.Join(", ", drawnSteps)}"));
        Assert.True(drawnSteps.Max() < 1.6f * drawnSteps.Min(), $"uneven: {string.Join(", ", drawnSteps)}");
        // The picture is two steps behind the body, never ahead of it.
        Assert.InRange(Vector3.Distance(drawn[frames], body[frames]), 0.2f, 4f);

        playback.SetSpeed(4f);
        StepUntil(() => playback.done);
        Assert.True(playback.matches, playback.replayed.DescribeResult());
        host.render.PrepareDraw();
        Assert.Equal(0, host.render.drawnPoseCount);
    }
}
