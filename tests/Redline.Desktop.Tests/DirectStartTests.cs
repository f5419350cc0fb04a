using System.IO;
using System.Text.Json;

namespace Redline.Desktop.Tests;

/// <summary>A level started with --scene, not from the level screen.</summary>
[Trait("Category", "Window")]
public sealed class DirectStartTests
{
    [Fact]
    public void LevelStartedDirectly_RacesAsItself_PayingItsOwnRewardAndKeepingItsOwnBestTime()
    {
        using var run = new DesktopRun();
        // The profile's stored level is the first; the run starts the second, Desert Dash (15,000 a win).
        var profile = run.Path_("profile.json");
        File.WriteAllText(profile, """{"ints":{"Activity":0,"Language":1},"strings":{}}""");
        run.Start("--headless", "--autodrive", "--scene", "Env1", "--profile", profile);
        Assert.True(run.exitCode == 0, run.Describe());
        Assert.Contains("Race over: win", run.log);

        using var saved = JsonDocument.Parse(File.ReadAllText(profile));
        var ints = saved.RootElement.GetProperty("ints");
        Assert.Equal(1, ints.GetProperty("Activity").GetInt32());
        Assert.Equal(15000, ints.GetProperty("storedPrice").GetInt32());
        var records = File.ReadAllText(Path.Combine(run.dataHome, "redline", "records.json"));
        Assert.Contains("\"Env1\"", records);
        Assert.DoesNotContain("\"Env0\"", records);
    }
}
