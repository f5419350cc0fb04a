/*
 * Runs races from the loading of a level to the result, the pause or the restart, and checks the
 * HUD, the saved progress and the scene that follows. OpenLevel stores and loads a level and waits
 * for the cars' release; RunUntil is the stepping loop behind the waits, and Click and Press give
 * the input. Ui and Race look up the current instance at each use, because a scene load replaces
 * it, so a test that must tell the old race from the new one keeps the old manager in a local.
 */
using System;
using System.Linq;
using System.Numerics;
using Redline.Content;
using Redline.Engine;

namespace Redline.Game.Tests.Missions;

/// <summary>
/// Races in the real level scenes, played through the HUD's buttons as a player clicks them: the press and
/// release go through the UI's hit testing at the centre of the button's rectangle.
/// </summary>
public sealed class HudWalkTests : IDisposable
{
    readonly EngineHost host;
    readonly CaptureLogSink log;

    public HudWalkTests()
    {
        // The music manager, the mixer's pause and the time scale are static and outlive a test,
        // so each test starts them from known values.
        MusicManager.instance = null;
        host = new EngineHost(GameContent.CreateCatalog()) { preferences = new MemoryPreferenceStore() };
        host.MakeCurrent();
        log = Log.Capture();
        Mixer.Paused = false;
        Time.timeScale = 1f;
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
        MusicManager.instance = null;
    }

    string active => SceneManager.GetActiveScene().name;
    static UIManager_ Ui => UIManager_.Instance ?? throw new InvalidOperationException("no HUD");
    static GameManager Race => GameManager.Instance ?? throw new InvalidOperationException("no race manager");

    /// <summary>
    /// Steps 0.02 s frames until the condition holds or the given game seconds are used up. The
    /// condition is read before each step, so one that already holds costs no frame, and once more
    /// at the end, so the last frame counts too.
    /// </summary>
    bool RunUntil(Func<bool> condition, float seconds)
    {
        for (var t = 0f; t < seconds; t += 0.02f)
        {
            if (condition()) return true;
            host.Step(0.02f);
        }
        return condition();
    }

    void Click(string path)
    {
        var button = Find(path);
        Assert.True(button.IsInteractable(), path + " cannot be pressed");
        var centre = button.GetComponent<RectTransform>()!.GetScreenRect().center;
        // Anything lying over the button would take the press, so the hit test must give this very
        // button first.
        Assert.Same(button, host.ui.HitTest(centre));
        host.ui.PointerDown(centre);
        host.ui.PointerUp(centre);
    }

    static Button Find(string path)
    {
        var t = Ui.transform;
        // Each part is looked up below the one before it, so a wrong path fails with the name of
        // the missing part.
        foreach (var part in path.Split('/')) t = t.Find(part) ?? throw new InvalidOperationException($"no '{part}' in '{path}'");
        return t.GetComponent<Button>() ?? throw new InvalidOperationException($"'{path}' is no button");
    }

    /// <summary>Opens a level as the level screen does and runs it to "GO!".</summary>
    void OpenLevel(int level)
    {
        Prefs.SetInt(PlayerProfile.Activity, level);
        SceneManager.LoadScene("Env" + level);
        // The manager alone is not enough: its texts are linked later, and the flag stays true
        // while the cars are held for the count-down.
        Assert.True(RunUntil(() => GameManager.Instance is { } gm && gm.timeLeftText is not null && !gm.countdownFlag, 15f), "the race did not start");
    }

    Vector3[] CarPositions() => Race.fullArray.Select(c => c.transform.position).ToArray();

    [Fact]
    public void OnTheGrid_TheHudReadsFirstGear_AndTheGridPlace_BeforeGo()
    {
        Prefs.SetInt(PlayerProfile.Activity, 0);
        SceneManager.LoadScene("Env0");
        // The HUD is linked to the race: nothing more has run.
        Assert.True(RunUntil(() => GameManager.Instance is { } gm && gm.timeLeftText is not null, 15f), "the HUD was not linked");
        var hud = Ui.GetComponent<RaceHud>()!;
        Assert.True(Race.countdownFlag, "the count-down was over already");
        Assert.Equal("1", hud.gear!.text);
        var n = Race.fullArray.Length;
        // With four cars the pattern is ^[1-4]/4$, which takes 3/4 but not 0/4 or 5/4. The range
        // is a single digit, so it serves grids of up to nine cars.
        Assert.Matches($"^[1-{n}]/{n}$", Ui.curretPosition!.text);
    }

    [Fact]
    public void WonRace_ShowsTheWinPanel_AndItsNextButtonLoadsTheNextLevel()
    {
        DemoDriver.Enable(host);
        OpenLevel(0);
        // Waiting for either panel lets a lost race fail at once with its own message instead of
        // running out the 240 s.
        Assert.True(RunUntil(() => Ui.raceWinPanel!.activeSelf || Ui.raceFailedPanel!.activeSelf, 240f), "the race did not end");
        Assert.True(Ui.raceWinPanel!.activeSelf, "the demo driver lost Env0");
        Assert.Equal(1, Prefs.GetInt(PlayerProfile.UnlockLevel));
        Assert.Contains(log.lines, l => l.StartsWith(UIManager_.rewardLine, StringComparison.Ordinal));
        // The engine, right at the camera, goes quiet for the result sound.
        Assert.False(Race.RR!.GetComponent<audio>()!.enabled);

        Click("race win panel/buttons/" + Redline.Content.Scenes.Hud.nextName);
        Assert.True(Ui.Loading!.activeSelf);
        Assert.True(RunUntil(() => active == "Env1", 5f));
        Assert.Equal(1, Prefs.GetInt(PlayerProfile.Activity));
        Assert.True(RunUntil(() => GameManager.Instance is { } gm && gm.timeLeftText is not null, 10f), "Env1 did not bring its race up");
    }

    [Fact]
    public void LostRace_ShowsTheFailPanel_AndItsRestartButtonReloadsTheLevel()
    {
        // Nobody drives the player's car: the computer cars win.
        OpenLevel(0);
        // The reloaded scene has the same name, so only a different manager shows that the level
        // really started over.
        var firstManager = Race;
        Assert.True(RunUntil(() => Ui.raceWinPanel!.activeSelf || Ui.raceFailedPanel!.activeSelf, 300f), "the race did not end");
        Assert.True(Ui.raceFailedPanel!.activeSelf);
        Assert.Equal(0, Prefs.GetInt(PlayerProfile.UnlockLevel));

        Click("race failed panel/buttons/" + Redline.Content.Scenes.Hud.restartName);
        Assert.True(RunUntil(() => active == "Env0" && GameManager.Instance is { } gm && gm != firstManager, 5f), "the level was not reloaded");
        Assert.False(Ui.raceFailedPanel!.activeSelf);
        // One load comes from OpenLevel and one from the restart button.
        Assert.Equal(2, log.lines.Count(l => l == "Scene 'Env0' loaded (Single)"));
    }

    [Fact]
    public void PauseButton_StopsTimeAndTheCars_ResumeRunsThem_AndMainMenuLeavesWithTimeRunning()
    {
        DemoDriver.Enable(host);
        OpenLevel(0);
        host.Run(3f);
        var speed = Race.RR!.GetComponent<Rigidbody>()!.velocity;
        // The car has to be moving well, or the checks on its speed and distance after the resume
        // would prove little.
        Assert.True(speed.Length() > 5f);

        Click(Redline.Content.Scenes.Hud.readoutsName + "/" + Redline.Content.Scenes.Hud.pauseButtonName);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Ui.pausePanel!.activeSelf);
        Assert.True(Race.countdownFlag);
        // Positions and game time are compared exactly: with the time scale at 0, a second of
        // frames must change neither.
        var before = CarPositions();
        var clock = Time.time;
        host.Run(1f);
        Assert.Equal(before, CarPositions());
        Assert.Equal(clock, Time.time);

        Click("pause panel/" + Redline.Content.Scenes.Hud.resumeName);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Ui.pausePanel.activeSelf);
        // The cars go on at the speed they had, not from a standstill.
        Assert.Equal(speed, Race.RR.GetComponent<Rigidbody>()!.velocity);
        host.Run(1f);
        var player = Race.fullArray[^1];
        // The player's car is the last in the array. At 10 units a second it must get more than 8
        // away from where it was paused within the second, which leaves some room for bends and
        // changes of speed.
        Assert.True(Vector3.Distance(before[^1], player.transform.position) > 0.8f * speed.Length(), "the player's car did not drive on after the resume");

        // Esc pauses like the button; the panel's menu button leaves for the main menu with time running again.
        VirtualInput.SetKey(KeyCode.Escape, true);
        host.Step(0.02f);
        VirtualInput.SetKey(KeyCode.Escape, false);
        Assert.Equal(0f, Time.timeScale);
        Click("pause panel/" + Redline.Content.Scenes.Hud.menuName);
        Assert.True(RunUntil(() => active == "MainMenu", 5f));
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // each key let go before its frame ended
    public void PausePanel_EscThenDownThenEnter_Restarts(bool tapped)
    {
        OpenLevel(0);
        var firstManager = Race;
        void Key(KeyCode key)
        {
            // Both ways give the game two frames for each key, so the panel can react before the
            // next key comes.
            if (!tapped) Press(key);
            else
            {
                VirtualInput.TapKey(key);
                host.Step(0.02f);
                host.Step(0.02f);
            }
        }
        Key(KeyCode.Escape);
        Assert.True(Ui.pausePanel!.activeSelf);
        Key(KeyCode.DownArrow);
        Key(KeyCode.Return);
        Assert.True(RunUntil(() => active == "Env0" && GameManager.Instance is { } gm && gm != firstManager, 5f), "Down then Enter did not restart");
    }

    void Press(KeyCode key)
    {
        VirtualInput.SetKey(key, true);
        host.Step(0.02f);
        VirtualInput.SetKey(key, false);
        host.Step(0.02f);
    }
}
