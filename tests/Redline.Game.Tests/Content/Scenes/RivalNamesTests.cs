/*
 * Races level 0 with a rival in the same car model as the player, then works out the player's
 * place from the cars' nodes and compares it with the place text. Names must differ, or the
 * player's entry could not be told from a rival's.
 */
using System;
using System.Collections.Generic;
using Redline.Content;
using Redline.Engine;

namespace Redline.Game.Tests.Content.Scenes;

public sealed class RivalNamesTests : IDisposable
{
    readonly EngineHost host = new(GameContent.CreateCatalog()) { preferences = new MemoryPreferenceStore() };

    public RivalNamesTests() => MusicManager.instance = null;

    public void Dispose()
    {
        host.Dispose();
        MusicManager.instance = null;
    }

    // Level 0 sets two computer Picos against the free Pico: the place readout must still be the player's.
    [Fact]
    public void PlayerInTheSameModelAsRivals_SeesTheirOwnPlace()
    {
        Prefs.SetInt(PlayerProfile.Activity, 0);
        Prefs.SetInt(PlayerProfile.selectedCar, 0);
        DemoDriver.Enable(host);
        SceneManager.LoadScene(LevelScene.Name(0));
        host.Run(25f);

        var manager = GameManager.Instance!;
        var names = new HashSet<string>();
        // HashSet.Add returns false for a name already held, which fails the test and names the
        // repeated car.
        foreach (var entry in manager.presentVehicles) Assert.True(names.Add(entry.name), $"two cars race as '{entry.name}'");
        Assert.Contains(CarCatalogue.Current.Data(0).carName, names);

        // Only computer cars on a strictly higher node count: a player on node 12 against rivals
        // on 15, 12 and 9 is second.
        var place = 1;
        var playerNode = manager.RR!.GetComponent<inputManager>()!.currentNode;
        foreach (var c in manager.controller)
            if (c.CompareTag("AI") && c.GetComponent<inputManager>()!.currentNode > playerNode) place++;
        Assert.Equal($"{place}/{manager.presentVehicles.Count}", UIManager_.Instance!.curretPosition!.text);
    }
}
