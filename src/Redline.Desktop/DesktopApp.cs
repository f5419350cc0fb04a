using System;
using System.Diagnostics;
using System.Linq;
using Raylib_cs;
using Redline.Content;
using Redline.Engine;

namespace Redline.Desktop;

/// <summary>The desktop program: one engine host, a raylib window (unless headless) and the frame loop.</summary>
public sealed partial class DesktopApp : IDisposable
{
    public const string firstScene = "Splash";
    // A catalogue without the front end (a trimmed developer build) still starts a race.
    public const string fallbackScene = "TestTrack";
    /// <summary>A longer real frame is cut to this before it reaches the game (a stall must not teleport cars).</summary>
    public const float maxFrameSeconds = 0.1f;
    public const float headlessFrameSeconds = 1f / 60f;

    readonly DesktopOptions options;
    readonly EngineHost host;
    int frame;
    double runTime;
    readonly ConsoleLogSink consoleLog = new();
    readonly FileLogSink fileLog;
    readonly JsonFilePreferenceStore profile;
    readonly SettingsFile settingsFile;
    AudioOutput? audio;

    public DesktopApp(DesktopOptions options)
    {
        this.options = options;
        script = options.inputScriptPath is null ? null : InputScript.Load(options.inputScriptPath);
        Log.AddSink(consoleLog);
        fileLog = new FileLogSink();
        Log.AddSink(fileLog);
        Log.Info(GameVersion.logLine);
        profile = new JsonFilePreferenceStore(options.profilePath, [PlayerProfile.storedPrice, PlayerProfile.currency]);
        settingsFile = SettingsFile.Open();
        host = new EngineHost(GameContent.CreateCatalog(), options.seed ?? 12345) { preferences = profile, settings = settingsFile.settings, records = RecordsFile.Open() };
        replays = ReplayContent.Install(host, new ReplayStore(ReplayStore.DefaultDirectory()));
        WindowSettings.StartFrom(settingsFile.settings, options);
        if (options.poseLogPath is { } poseLogPath) host.poseLog = PoseLog.Create(poseLogPath);
    }

    readonly RaceReplays replays;
    ReplayRun? replayRun;

    string? shownProfileProblem, shownRecordsProblem, shownSettingsProblem;

    /// <summary>Puts the line that the player's files cannot be saved on screen, and takes it away once they save again.</summary>
    void UpdateSaveNotice()
    {
        var (p, r, s) = (profile.saveProblem, host.records.saveProblem, settingsFile.saveProblem);
        if (ReferenceEquals(p, shownProfileProblem) && ReferenceEquals(r, shownRecordsProblem) && ReferenceEquals(s, shownSettingsProblem)) return;
        (shownProfileProblem, shownRecordsProblem, shownSettingsProblem) = (p, r, s);
        var line = UIState.SaveNoticeFor(p, r, s);
        if (line == host.ui.saveNotice) return;
        host.ui.saveNotice = line;
        Log.Info(line.Length > 0 ? $"On screen: {line}" : "Every file saves again; the save notice is gone");
    }

    string ChooseScene()
    {
        var catalog = host.catalog;
        if (options.track is not null) return TrackOption.SceneOf(options);
        if (options.scene is { } asked)
        {
            if (catalog.Contains(asked)) return asked;
            var known = string.Join(", ", catalog.names.OrderBy(n => n, StringComparer.Ordinal));
            throw new UsageException($"no scene named '{asked}'; the scenes are: {known}");
        }
        if (catalog.Contains(firstScene)) return firstScene;
        Log.Info($"No \"{firstScene}\" scene in this build; starting \"{fallbackScene}\"");
        return fallbackScene;
    }

    public int Run()
    {
        var scene = ChooseScene();
        if (options.autodrive) Autodrive.Install(host);
        if (!options.headless)
        {
            // Sounds and the splash's pictures are made on other cores while the window opens.
            SoundBank.PrepareInBackground();
            if (scene == firstScene) SplashScene.PrepareInBackground();
            LevelSelectionScene.PrepareInBackground();
        }
        // Nobody hears a headless run that records nothing: its clips are made silent, at their lengths.
        else if (options.recordAudioPath is null) SoundBank.silent = true;
        if (!options.headless) OpenWindow();
        else
        {
            host.render.simulateEffects = false;
            host.render.drawn = false;
        }
        host.SetScreenSize(ScreenWidth, ScreenHeight);
        var mixer = host.mixer;
        audio = new AudioOutput(mixer.Render, mixer.sampleRate, openDevice: window && !options.mute, options.recordAudioPath, paced: !options.headless);

        host.MakeCurrent();
        if (options.replayPath is { } replayPath)
        {
            if (!ReplayRun.TryStart(replays, replayPath, paced: !options.headless, out replayRun, out var refused)) return refused;
        }
        else
        {
            LevelScene.PrepareDirectStart(scene);
            SceneManager.LoadScene(scene);
            // An empty frame builds the first scene, so the window's first picture is that scene, not black.
            host.Step(0f);
        }
        host.rendering += OnRendering;
        // A scene load leaves the last scene's objects behind as garbage: a background full collection then,
        // while the level counts down, keeps the race itself free of gen-2 collections.
        host.sceneLoaded += static _ => GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        host.sceneLoaded += OnSceneLoaded;

        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        while (true)
        {
            if (window && Raylib.WindowShouldClose()) break;
            float dt;
            if (options.headless)
            {
                dt = headlessFrameSeconds;
            }
            else
            {
                var now = clock.Elapsed.TotalSeconds;
                dt = (float)Math.Min(now - last, maxFrameSeconds);
                if (window) screenKeeper.Update(now - last);
                last = now;
            }

            ApplyScript();
            if (quitByScript) break;
            TakeKeyPresses();
            if (window) HandleWindowKeys();
            host.SetScreenSize(ScreenWidth, ScreenHeight);
            if (window) HintSlowDrawing();
            FeedInput();

            host.Step(dt);
            UpdateSaveNotice();
            audio.Pump(dt);
            runTime += dt;
            frame++;

            if (options.frames is { } n && frame >= n) break;
            if (host.quitRequested) break;
            if (window) PaceFrame(clock, last);
            if (options.headless && replayRun is { done: true }) break;
            if (RaceOverForDemo()) break;
        }
        Log.Info(RunLengthLine(frame, runTime));
        if (options.headless && replayRun is not null) return replayRun.Report();

        if (options.screenshotPath is { } path && window && !lastFrameCaptured)
        {
            // The run ended between frames (quit or window closed): draw the state once more for the picture.
            captureLast = path;
            DrawFrame();
        }
        // The picture was what this run was for: a run that could not save it failed.
        if (options.screenshotPath is { } shot && screenshotProblem is { } why)
            throw new OutputException($"could not save the screenshot '{shot}': {why}");
        return 0;
    }

    /// <summary>The last line of a run: the frames it ran and the game time they added up to.</summary>
    public static string RunLengthLine(int frames, double gameSeconds)
        => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Ran {frames} frames, {gameSeconds:0.0000} s of game time");

    /// <summary>
    /// A headless demo race with no frame limit (--headless --autodrive) ends once its result shows, so a
    /// script can run a level to the finish and read how it went from the log.
    /// </summary>
    bool RaceOverForDemo()
    {
        // Twice a second of game time is soon enough, and keeps the search for the HUD out of most frames.
        if (!options.headless || !options.autodrive || options.frames is not null || replayRun is not null || frame % 30 != 0) return false;
        if (Autodrive.RaceResult() is not { } result) return false;
        Log.Info($"Race over: {result} after {runTime:0.0} s");
        return true;
    }

    public void Dispose()
    {
        host.settings.changed -= OnSettingsChanged;
        windowSettings?.Dispose();
        quickClicks?.Dispose();
        host.rendering -= OnRendering;
        host.sceneLoaded -= OnSceneLoaded;
        host.Dispose();
        host.poseLog?.Dispose();
        audio?.Dispose();
        screenKeeper.Dispose();
        if (window)
        {
            uiRenderer?.Dispose();
            sceneRenderer?.Dispose();
            textures?.Dispose();
            font?.Dispose();
            Raylib.CloseWindow();
            window = false;
        }
        Log.RemoveSink(fileLog);
        fileLog.Dispose();
        Log.RemoveSink(consoleLog);
    }
}
