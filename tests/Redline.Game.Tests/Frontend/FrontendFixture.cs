using System;
using System.Linq;
using Redline.Content;
using Redline.Engine;

namespace Redline.Game.Tests.Frontend;

/// <summary>The game's real front-end scenes on a 1920×1080 host, with stand-in level scenes where the build has none.</summary>
sealed class FrontendFixture : IDisposable
{
    public readonly EngineHost host;
    public readonly CaptureLogSink log;

    public FrontendFixture()
    {
        MusicManager.instance = null;
        var catalog = GameContent.CreateCatalog();
        for (var i = 0; i < 5; i++)
            if (!catalog.Contains("Env" + i)) catalog.Register("Env" + i, _ => new GameObject("level stand-in"));
        host = new EngineHost(catalog);
        host.MakeCurrent();
        log = Log.Capture();
        Mixer.Paused = false;
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
        MusicManager.instance = null;
    }

    public string active => SceneManager.GetActiveScene().name;

    public T Find<T>() where T : Component => EngineObject.FindFirstObjectByType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    /// <summary>Loads a scene and runs its first frames.</summary>
    public void Open(string scene)
    {
        SceneManager.LoadScene(scene);
        host.Step(0.02f);
        host.Step(0.02f);
    }

    /// <summary>A press and release at the centre of the control's rectangle, through the UI's hit testing.</summary>
    public void Click(Component control)
    {
        var rect = control.GetComponent<RectTransform>()!.GetScreenRect();
        host.ui.PointerDown(rect.center);
        host.ui.PointerUp(rect.center);
    }

    public void Press(KeyCode key)
    {
        VirtualInput.SetKey(key, true);
        host.Step(0.02f);
        VirtualInput.SetKey(key, false);
        host.Step(0.02f);
    }

    /// <summary>A press let go before the frame ended, as a fast typist gives on a slow frame.</summary>
    public void Tap(KeyCode key)
    {
        VirtualInput.TapKey(key);
        host.Step(0.02f);
        host.Step(0.02f);
    }

    /// <summary>Steps 1/50 s frames until the condition holds; false when it does not within the time.</summary>
    public bool RunUntil(Func<bool> condition, float seconds)
    {
        for (var t = 0f; t < seconds; t += 0.02f)
        {
            if (condition()) return true;
            host.Step(0.02f);
        }
        return condition();
    }

    public int Count(string line) => log.lines.Count(l => l == line);
}
