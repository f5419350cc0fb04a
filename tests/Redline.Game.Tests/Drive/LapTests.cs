using System;
using System.Collections.Generic;
using System.Linq;
using Redline.Content;
using Redline.Engine;
using Xunit.Abstractions;

namespace Redline.Game.Tests.Drive;

public class LapTests
{
    const float frame = 1f / 60f;
    /// <summary>Cars whose centres are this close run in a pack; a car is counted in it for a while after.</summary>
    const float packMetres = 10f;
    const float packSeconds = 3f;
    readonly ITestOutputHelper output;

    public LapTests(ITestOutputHelper output) => this.output = output;

    sealed class LapWatch
    {
        public required controller car;
        public required inputManager input;
        public required Rigidbody body;
        public int startNode;
        public int nextNode;
        public int passed;
        public float released = -1f;
        public float lapTime = float.PositiveInfinity;
        public float worstOffset;
        public float worstAt;
        /// <summary>The widest it ran in a pack, with another car within a few lengths, or just after.</summary>
        public float worstPackOffset;
        public float lastInPack = float.NegativeInfinity;
        public int outOfOrder;
        public int lastNode = -1;
    }

    [Fact]
    public void ComputerCars_EachCompleteALap_PassingEveryNodeInOrder_OnTheRoad()
    {
        using var host = new EngineHost(GameContent.CreateCatalog());
        // The player's car drives too (as with --autodrive), so it is no parked obstacle on the grid.
        DemoDriver.Enable(host);
        SceneManager.LoadScene(TestTrackScene.name);
        host.StepFrames(3, frame);
        var path = GameObject.FindWithTag("path")!.GetComponent<trackWaypoints>()!;
        var nodes = path.nodes.Count;
        var line = new TrackLine(ContentData.Track(TestTrackScene.name).points);
        var halfWidth = ContentData.Track(TestTrackScene.name).width * 0.5f + TrackBuilder.kerbWidth;

        var watches = GameObject.FindGameObjectsWithTag("AI").Select(ai => new LapWatch
        {
            car = ai.GetComponent<controller>()!,
            input = ai.GetComponent<inputManager>()!,
            body = ai.GetComponent<Rigidbody>()!,
        }).ToList();
        Assert.Equal(3, watches.Count);
        var cars = GameObject.FindGameObjectsWithTag("AI").Append(GameObject.FindWithTag("Player")!).Select(c => c.transform).ToList();
        // A car jostled in a pack may run out over the runoff, but stays three quarters of a metre clear of the barrier.
        var clearOfTheWall = ContentData.Track(TestTrackScene.name).width * 0.5f + TrackBuilder.kerbWidth + ContentData.Track(TestTrackScene.name).runoff - 0.75f;

        // The finish line would end the race when the first car crosses it: here every car laps on.
        GameObject.FindWithTag("Finish")!.SetActive(false);
        var time = 0f;
        while (time < 150f && watches.Any(w => float.IsPositiveInfinity(w.lapTime)))
        {
            host.Step(frame);
            time += frame;
            foreach (var w in watches)
            {
                if (w.body.isKinematic || !float.IsPositiveInfinity(w.lapTime)) continue;
                var node = w.input.currentNode;
                if (w.released < 0f)
                {
                    w.released = time;
                    w.startNode = node;
                    w.nextNode = (node + 1) % nodes;
                    w.lastNode = node;
                }
                if (node != w.lastNode)
                {
                    if (node != (w.lastNode + 1) % nodes) w.outOfOrder++;
                    w.lastNode = node;
                }
                if (node == w.nextNode)
                {
                    w.passed++;
                    w.nextNode = (node + 1) % nodes;
                    if (node == w.startNode) w.lapTime = time - w.released;
                }
                var (along, offset) = line.Locate(w.car.transform.position);
                // The computer cars keep no distance from each other and take no other line to pass: one running
                // in another's wheel tracks or pressed beside it can be carried over the kerb (how far changes with
                // every last bit of the race), but not into the barrier.
                var here = w.car.transform.position;
                if (cars.Any(c => c != w.car.transform && System.Numerics.Vector3.Distance(c.position, here) < packMetres)) w.lastInPack = time;
                if (time - w.lastInPack < packSeconds)
                {
                    w.worstPackOffset = MathF.Max(w.worstPackOffset, MathF.Abs(offset));
                    continue;
                }
                if (MathF.Abs(offset) > w.worstOffset)
                {
                    w.worstOffset = MathF.Abs(offset);
                    w.worstAt = along;
                }
            }
        }

        foreach (var w in watches)
        {
            output.WriteLine($"{w.car.carName}: lap {w.lapTime:F1} s, {w.passed} of {nodes} nodes in order, {w.outOfOrder} out of order, " +
                             $"widest {w.worstOffset:F1} m off the centre line (at {w.worstAt:F0} m; road and kerbs reach {halfWidth:F1} m), " +
                             $"in a pack {w.worstPackOffset:F1} m (the barrier stands {clearOfTheWall + 0.75f:F1} m out)");
        }
        Assert.All(watches, w =>
        {
            Assert.True(float.IsFinite(w.lapTime), $"{w.car.carName} did not finish a lap");
            Assert.Equal(nodes, w.passed);
            Assert.Equal(0, w.outOfOrder);
            Assert.InRange(w.worstOffset, 0f, halfWidth);
            Assert.InRange(w.worstPackOffset, 0f, clearOfTheWall);
        });
    }
}
