using Redline.Engine;

namespace Redline.Content.Scenes;

/// <summary>The set-up of a quick race from a race scene's name and the player's choices of laps, rivals and difficulty.</summary>
public static class QuickRaceSetup
{
    /// <summary>
    /// The quick race of <paramref name="sceneName"/> ("Track-Meadow-reverse"), or null for a name that races nothing.
    /// Its scene is <see cref="TrackRaceScene.RaceName"/>, which names the choices too.
    /// </summary>
    public static RaceSetup? Make(string sceneName, int laps, int opponents, RaceDifficulty difficulty, RaceMode mode = RaceMode.quick)
    {
        if (!TrackRaceScene.TryParse(sceneName, out var setup)) return null;
        setup.mode = mode;
        setup.laps = System.Math.Clamp(laps, 1, RaceSetup.maxLaps);
        setup.opponents = RaceSetup.FieldOf(TrackRaceScene.FieldOf(setup.trackCode ?? setup.track).opponents, opponents);
        setup.difficulty = difficulty;
        setup.chosen = true;
        return setup;
    }
}
