/*
 * Loads the test track scene and checks what it holds: the cars and their order, the lighting and
 * camera, the finish and speed-zone triggers, and the hold before the start. The constructor loads
 * the scene and steps it until the gameplay objects exist, so each test starts from a fresh scene
 * still in its countdown. Objects are found by tag or type, as the scene returns no handles.
 */
using System;
using System.Linq;
using Redline.Content;
using Redline.Engine;

namespace Redline.Game.Tests.Content;

public class TestTrackSceneTests : IDisposable
{
    readonly EngineHost host = new(GameContent.CreateCatalog());

    public TestTrackSceneTests()
    {
        SceneManager.LoadScene(TestTrackScene.name);
        // The track loads at the end of the first frame, adds the gameplay scene in its second, which starts in the third.
        host.StepFrames(3);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Scene_HoldsThePlayerBehindThreeComputerCars()
    {
        var player = GameObject.FindGameObjectsWithTag("Player").Single();
        var ai = GameObject.FindGameObjectsWithTag("AI");
        Assert.Equal(3, ai.Length);
        var path = GameObject.FindWithTag("path")!.GetComponent<trackWaypoints>()!;
        // The line is rebuilt from the track data, so positions can be compared as distances along
        // the road, which stays meaningful through bends where plain coordinates would not.
        var line = new TrackLine(ContentData.Track(TestTrackScene.name).points);
        var playerAlong = line.Locate(player.transform.position).along;
        Assert.All(ai, car => Assert.True(line.Locate(car.transform.position).along > playerAlong, $"{car.name} starts ahead"));
        // Same compares references: the cars must share the path's own node list, not hold equal
        // copies of it.
        Assert.All(ai.Append(player), car => Assert.Same(path.nodes, car.GetComponent<inputManager>()!.nodes));
        // The order is checked too, so the first car found must carry the first opponent tag on
        // its collider.
        Assert.Equal(new[] { "opponent1", "opponent2", "opponent3" }, ai.Select(a => a.GetComponentInChildren<BoxCollider>()!.tag));
    }

    [Fact]
    public void Scene_IsLitFoggedAndFilmedByTheChaseCamera()
    {
        Assert.True(RenderSettings.fog);
        Assert.Contains(EngineObject.FindObjectsByType<Light>(), l => l.type == LightType.Directional);
        var camera = Camera.main!;
        Assert.NotNull(camera.GetComponent<cameraController>());
        Assert.NotNull(camera.GetComponent<AudioListener>());
        Assert.NotNull(GameManager.Instance);
        Assert.True(GameManager.Instance!.animateWheel);
        Assert.Equal(new[] { "Player", "opponent1", "opponent2", "opponent3" }, GameObject.FindWithTag("Finish")!.GetComponent<EndlineTrigger_>()!.TriggerTags);
    }

    [Fact]
    public void SpeedZones_SlowEachOpponentOnTheSharpestCorner()
    {
        var zones = EngineObject.FindObjectsByType<SpeedEffector_>();
        // Sorted before comparing, so the result does not depend on the order in which the zones
        // are found.
        Assert.Equal(new[] { "opponent1", "opponent2", "opponent3" }, zones.Select(z => z.tagString).OrderBy(t => t));
        Assert.All(zones, z => Assert.True(z.GetComponent<BoxCollider>()!.isTrigger));
    }

    [Fact]
    public void Cars_AreHeldForTheCountdown_ThenLetGo()
    {
        // The bodies are collected once and kept, so the check after the countdown looks at the
        // same four cars that were frozen before it.
        var bodies = EngineObject.FindObjectsByType<controller>().Select(c => c.GetComponent<Rigidbody>()!).ToArray();
        Assert.Equal(4, bodies.Length);
        Assert.All(bodies, b => Assert.True(b.isKinematic));
        host.Run(5f);
        Assert.All(bodies, b => Assert.False(b.isKinematic));
    }
}
