using Redline.Engine;

namespace Redline.Game.Tests.Missions;

/// <summary>The title a result panel gives a race the player did not win.</summary>
public class ResultSummaryTests
{
    [Theory]
    [InlineData(RaceMode.career, 2, "RACE LOST")]
    [InlineData(RaceMode.quick, 2, "FINISHED 2ND")]
    [InlineData(RaceMode.championship, 3, "FINISHED 3RD")]
    [InlineData(RaceMode.championship, 11, "FINISHED 11TH")]
    // A player who gave up takes no place: the panel keeps its title.
    [InlineData(RaceMode.quick, 0, "RACE LOST")]
    public void ALostRace_IsTitledByThePlaceTaken_OutsideTheCareer(RaceMode mode, int place, string title)
    {
        using var host = new EngineHost { preferences = new MemoryPreferenceStore() };
        var panel = new GameObject("race failed panel");
        var summary = panel.AddComponent<ResultSummary>();
        summary.title = new GameObject("title").AddComponent<Text>();
        summary.title.text = "RACE LOST";
        summary.subtitle = new GameObject("subtitle").AddComponent<Text>();
        summary.Show(new RaceResult { outcome = RaceOutcome.lost, mode = mode, playerPlace = place });
        Assert.Equal(title, summary.title.text);
    }
}
