using System;
using Redline.Engine;

namespace Redline.Game.Race;

/// <summary>Which way round a track is raced.</summary>
public enum RaceDirection
{
    forward,
    reverse,
}

/// <summary>The light a track is raced in.</summary>
public enum TimeOfDay
{
    day,
    dusk,
    night,
}

/// <summary>How hard the computer drivers race: their pace and their mistakes, never their car's grip or power.</summary>
public enum RaceDifficulty
{
    easy,
    normal,
    hard,
}

/// <summary>What a race belongs to: a level of the career, a quick race or a round of a championship.</summary>
public enum RaceMode
{
    career,
    quick,
    championship,
}

/// <summary>
/// One race as it is set up before its scene is built: the track, which way round and in what light, how many
/// laps, the computer cars and how hard they drive, and the player's car. The career fills one in from a level
/// of levels.json; the quick race and the championship from what the player chose.
/// </summary>
public sealed class RaceSetup
{
    public RaceMode mode = RaceMode.career;
    /// <summary>The track's name in tracks.json.</summary>
    public string track = "";
    public RaceDirection direction = RaceDirection.forward;
    public TimeOfDay timeOfDay = TimeOfDay.day;
    /// <summary>The code of a generated track; null for one of tracks.json.</summary>
    public string? trackCode;
    public int laps = 1;
    /// <summary>Car numbers of the computer cars, front of the grid first.</summary>
    public int[] opponents = Array.Empty<int>();
    public RaceDifficulty difficulty = RaceDifficulty.normal;
    /// <summary>The laps, computer cars and difficulty were chosen (the set-up screen, the championship, --race): the race's scene name carries them.</summary>
    public bool chosen;
    /// <summary>The player's car: its number in the catalogue ("selectedCar").</summary>
    public int car;
    /// <summary>The car's six upgrade levels as the profile holds them: engine, colour, handling, nitro, spoiler, wheels.</summary>
    public int[] upgrades = new int[upgradeCount];
    public const int upgradeCount = 6;

    /// <summary>The career's level (its "Activity" row), or −1 for a race outside the career.</summary>
    public int level = -1;
    /// <summary>Cash a career win pays.</summary>
    public int cash;
    /// <summary>The career's computer cars drive on this autopilot throttle from the start; null keeps the cars' own.</summary>
    public float? aiThrottle;
    /// <summary>The career slows its computer cars before the sharpest corner.</summary>
    public bool speedZone;

    /// <summary>Grid places: the player and at most seven computer cars.</summary>
    public const int gridPlaces = 8;
    public const int maxLaps = 5;

    /// <summary>The race the next "Race" scene builds; set by the screen that starts one.</summary>
    public static RaceSetup? requested { get => requests.value; set => requests.value = value; }
    static readonly HostLocal<RaceSetup> requests = new();

    public bool isCareer => mode == RaceMode.career;

    /// <summary>
    /// A career race ends for everyone when the first car crosses the line; in the other modes every car
    /// races its laps to the line.
    /// </summary>
    public bool endsAtFirstFinish => isCareer;

    /// <summary>How fast the computer drivers of a difficulty drive, against the field's own pace.</summary>
    public static float PaceOf(RaceDifficulty difficulty) => difficulty switch
    {
        RaceDifficulty.easy => 0.86f,
        RaceDifficulty.hard => 1.12f,
        _ => 1f,
    };

    /// <summary>
    /// <paramref name="count"/> computer cars from a field: its cars in grid order, again from the front when
    /// the race asks for more.
    /// </summary>
    public static int[] FieldOf(int[] field, int count)
    {
        count = Math.Clamp(count, 0, gridPlaces - 1);
        var cars = new int[count];
        for (var i = 0; i < count; i++) cars[i] = field.Length == 0 ? 0 : field[i % field.Length];
        return cars;
    }

    /// <summary>
    /// The race a screen or the command line asked for, if it races the same track, way round and light as
    /// <paramref name="built"/> (a scene's name carries those): its mode, laps, computer cars and difficulty.
    /// </summary>
    public static RaceSetup WithRequest(RaceSetup built)
    {
        if (requested is not { } r || r.track != built.track || r.trackCode != built.trackCode
            || r.direction != built.direction || r.timeOfDay != built.timeOfDay) return built;
        if (built.chosen)
        {
            // The scene's name chose the race (a recording's, a restart's): the request only says what it belongs to.
            if (r.laps == built.laps && r.difficulty == built.difficulty && r.opponents.AsSpan().SequenceEqual(built.opponents)) built.mode = r.mode;
            return built;
        }
        built.mode = r.mode;
        built.Choose(r.laps, r.opponents, r.difficulty);
        return built;
    }

    /// <summary>Races these laps, computer cars and difficulty, as a player chose them.</summary>
    public void Choose(int lapCount, int[] computerCars, RaceDifficulty level)
    {
        chosen = true;
        laps = Math.Clamp(lapCount, 1, maxLaps);
        opponents = (int[])computerCars.Clone();
        difficulty = level;
        if (aiThrottle is { } pace) aiThrottle = Math.Min(1f, pace * PaceOf(level));
    }

    /// <summary>The player's car and its upgrade levels from the profile.</summary>
    public void TakePlayerCar(int carNumber, string carName)
    {
        car = carNumber;
        var keys = PlayerProfile.UpgradeKeys(carName);
        upgrades[0] = Prefs.GetInt(keys.engineUpgrade);
        upgrades[1] = Prefs.GetInt(keys.colorUpgrade);
        upgrades[2] = Prefs.GetInt(keys.handlingUpgrade);
        upgrades[3] = Prefs.GetInt(keys.nitrusUpgrade);
        upgrades[4] = Prefs.GetInt(keys.spoilerUpgrade);
        upgrades[5] = Prefs.GetInt(keys.wheelUpgrade);
    }
}

/// <summary>On a race environment: the set-up it was built from, which the race manager races by.</summary>
public class RaceDefinition : Component
{
    public RaceSetup setup = new();

    /// <summary>The set-up of the race in the loaded scenes; a career race of one lap when none says otherwise.</summary>
    public static RaceSetup Current() => Behaviour.FindFirstObjectByType<RaceDefinition>()?.setup ?? new RaceSetup();
}
