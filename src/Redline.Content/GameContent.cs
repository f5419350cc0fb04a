/*
 * Loads the designer data up front and builds the catalogue that ties scene names to the functions
 * that build them. LoadData reads properties only for their side effect, so a bad file fails there
 * instead of at first use. CreateCatalog registers the fixed scenes by name, then one entry per
 * level from a loop.
 */
using Redline.Engine;

namespace Redline.Content;

/// <summary>Every scene the game can load, by name.</summary>
public static class GameContent
{
    /// <summary>Reads and checks the designer data; a bad file throws a ContentDataException naming the fault.</summary>
    public static void LoadData()
    {
        _ = ContentData.Cars;
        _ = ContentData.Tracks;
        _ = ContentData.Levels;
        _ = UpgradePrices.Current;
    }

    public static SceneCatalog CreateCatalog()
    {
        var catalog = new SceneCatalog { resolver = TrackRaceScene.Resolve };
        catalog.Register(SandboxScene.name, SandboxScene.Build);
        catalog.Register(GameplayScene.name, GameplayScene.Build);
        catalog.Register(TestTrackScene.name, TestTrackScene.Build);
        catalog.Register(SplashScene.name, SplashScene.Build);
        catalog.Register(MainMenuScene.name, MainMenuScene.Build);
        // The menu answers to two names, both with the same builder.
        catalog.Register(MainMenuScene.otherName, MainMenuScene.Build);
        catalog.Register(LevelSelectionScene.name, LevelSelectionScene.Build);
        catalog.Register(ReplayListScene.name, ReplayListScene.Build);
        catalog.Register(TrackScreenScene.name, TrackScreenScene.Build);
        catalog.Register(RaceSetupScene.name, RaceSetupScene.Build);
        catalog.Register(StandingsScene.name, StandingsScene.Build);
        StandingsScene.Wire();
        catalog.Register(GarageScene.name, GarageScene.Build);
        catalog.Register(GarageScene.marioMap, GarageScene.BuildMarioMap);
        catalog.Register(GarageScene.comunityMap, GarageScene.BuildComunityMap);
        for (var level = 0; level < ContentData.levelCount; level++)
        {
            // Each lambda needs its own copy: a for variable is shared, so every level would
            // otherwise build with 5, the loop's final value.
            var index = level;
            catalog.Register(LevelScene.Name(index), _ => LevelScene.Build(index));
        }
        return catalog;
    }
}
