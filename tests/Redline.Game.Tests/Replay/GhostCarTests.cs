/*
 * Loads the test track on a seeded host, gives a GhostCar a hand-made recording with a single
 * pose, and runs a few frames so that it builds its meshes. The child renderers are then compared
 * by name with the upgrade parts and paint of the catalogue car the recording points to.
 */
using System;
using System.Linq;
using System.Numerics;
using Redline.Content;
using Redline.Engine;

namespace Redline.Game.Tests.Replay;

/// <summary>The best run's ghost on "TestTrack": the car it was driven in, as it was fitted.</summary>
public sealed class GhostCarTests : IDisposable
{
    readonly EngineHost host = new(GameContent.CreateCatalog(), seed: 5) { preferences = new MemoryPreferenceStore() };

    /// <summary>
    /// The instance is static and outlives a host, so it is cleared here and again in Dispose to
    /// keep one test's music manager out of the next.
    /// </summary>
    public GhostCarTests() => MusicManager.instance = null;

    public void Dispose()
    {
        host.Dispose();
        MusicManager.instance = null;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 2)]
    [InlineData(1, 4)]
    public void Ghost_WearsTheSpoilerAndPaintTheRunWasDrivenWith(int spoiler, int paint)
    {
        SceneManager.LoadScene(TestTrackScene.name);
        host.Step(1f / 60f);
        // Index 1 of the upgrades is the paint and index 4 the spoiler, while carNumber 1 selects
        // the vehicles[1] used as the template below.
        var run = new RaceRecording(10) { carNumber = 1, upgrades = new[] { 0, paint, 0, 0, spoiler, 0 }, ghostCount = 1 };
        run.ghost[0] = new GhostPose { position = new Vector3(0f, 0f, 10f), rotation = Quaternion.Identity };
        var ghost = new GameObject("ghost").AddComponent<GhostCar>();
        ghost.run = run;
        host.Run(0.2f);

        var template = GameManager.Instance!.list!.vehicles[1].GetComponent<carModifier>()!;
        var parts = ghost.GetComponentsInChildren<MeshRenderer>(true).ToDictionary(r => r.gameObject.name);
        for (var level = 0; level < template.L_spoilerUpgrade.Length; level++)
        {
            var wing = template.L_spoilerUpgrade[level]!;
            // A level whose part has no mesh of its own leaves no renderer to look for.
            if (wing.GetComponent<MeshRenderer>() is null) continue;
            Assert.Equal(level == spoiler, parts.ContainsKey("ghost " + wing.name));
        }
        // The ghost's pale blue takes 30 % of the paint's colour.
        var colour = template.L_colorUpgrade[paint]!.color;
        var body = parts["ghost " + template.car!.name].material!.color;
        Assert.Equal(colour.r * 0.3f + ghost.tint.r * 0.7f, body.r, 4);
        Assert.Equal(colour.b * 0.3f + ghost.tint.b * 0.7f, body.b, 4);
        Assert.Equal(ghost.alpha, body.a, 4);
    }
}
