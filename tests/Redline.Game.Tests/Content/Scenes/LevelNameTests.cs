/*
 * Checks that level names and race settings travel from ContentData.Levels into a running level
 * scene, and that the parser rejects a level without a name. The scene tests store the level
 * number in Prefs first and then load LevelScene.Name(level), since the scene takes its activity
 * from the profile. After a few frames they compare TaskManager_, the log or
 * RaceDefinition.Current with the data row. The parser test needs no scene and feeds
 * ContentData.ParseLevels JSON built in memory.
 */
using System;
using System.Linq;
using Redline.Content;
using Redline.Engine;

namespace Redline.Game.Tests.Content.Scenes;

public sealed class LevelNameTests : IDisposable
{
    readonly EngineHost host = new(GameContent.CreateCatalog()) { preferences = new MemoryPreferenceStore() };

    public LevelNameTests() => MusicManager.instance = null;

    public void Dispose()
    {
        host.Dispose();
        MusicManager.instance = null;
    }

    [Fact]
    public void ShippedLevels_EachHaveANameOfTheirOwn()
    {
        var names = ContentData.Levels.Select(l => l.name).ToArray();
        Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n)));
        Assert.Equal(names.Length, names.Distinct().Count());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void LevelScene_TaskManagerLogsTheLevelsName(int level)
    {
        Prefs.SetInt(PlayerProfile.Activity, level);
        // Capture starts before the load so that lines written while the scene starts are counted.
        // Exactly one is expected, so logging the name again on a later frame would fail.
        using var log = Log.Capture();
        SceneManager.LoadScene(LevelScene.Name(level));
        host.StepFrames(3, 1f / 60f);
        Assert.Equal(1, log.Count(TaskManager_.levelNameLine + ContentData.Levels[level].name));
        Assert.Equal(ContentData.Levels[level].name, TaskManager_.Instance!.levelName);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void LevelScene_RacesTheCareerSetUpOfItsLevel(int level)
    {
        Prefs.SetInt(PlayerProfile.Activity, level);
        SceneManager.LoadScene(LevelScene.Name(level));
        host.StepFrames(2, 1f / 60f);
        var setup = RaceDefinition.Current();
        var data = ContentData.Levels[level];
        Assert.Equal((RaceMode.career, data.track, 1, level, data.cash), (setup.mode, setup.track, setup.laps, setup.level, setup.cash));
        Assert.Equal(data.opponents, setup.opponents);
        Assert.True(setup.endsAtFirstFinish);
        Assert.Equal(data.opponents.Length, GameObject.FindGameObjectsWithTag("AI").Length);
    }

    [Fact]
    public void LevelWithoutAName_IsRefused_NamingTheField()
    {
        // Row 2 drops the whole name pair and starts with "scene": "Env2", while row 0 starts with
        // "name": "L0". The message must then point to index 2 and to the field.
        var rows = Enumerable.Range(0, ContentData.levelCount)
            .Select(i => $$"""{{{(i == 2 ? "" : $"\"name\": \"L{i}\", ")}}"scene": "Env{{i}}", "track": "Meadow", "cash": 1, "opponents": [0, 0, 0], "aiThrottle": 0.3}""");
        var json = $$"""{"levels": [{{string.Join(", ", rows)}}]}""";
        var e = Assert.Throws<ContentDataException>(() => ContentData.ParseLevels(json, "levels.json", ContentData.Tracks, ContentData.Cars.Length));
        Assert.Contains("levels.json: level 2: field 'name': is missing", e.Message);
    }
}
