using System;
using Redline.Engine;

namespace Redline.Game.Tests.Frontend;

public class MusicManagerTests : IDisposable
{
    readonly EngineHost host;

    public MusicManagerTests()
    {
        var catalog = new SceneCatalog()
            .Register("Splash", _ => MakeManager("music"))
            .Register("Other", _ => new GameObject("menu"));
        host = new EngineHost(catalog);
        MusicManager.instance = null;
    }

    public void Dispose()
    {
        host.Dispose();
        MusicManager.instance = null;
    }

    static AudioClip Tone(string name, float seconds = 1f) => AudioClip.Create(name, (int)(48000 * seconds), 1, 48000);

    static MusicManager MakeManager(string name)
    {
        var go = new GameObject(name);
        var source = go.AddComponent<AudioSource>();
        source.clip = Tone("theme", 10f);
        source.loop = true;
        var m = go.AddComponent<MusicManager>();
        m.Onclick = Tone("click", 0.1f);
        m.OnComplete = Tone("win");
        m.OnFailed = Tone("fail");
        return m;
    }

    void Load(string scene)
    {
        SceneManager.LoadScene(scene);
        host.Step(0.02f);
        host.Step(0.02f);
    }

    [Fact]
    public void Created_RecordsItself_TakesItsSource_AndSurvivesSceneChanges()
    {
        Load("Splash");
        var m = MusicManager.instance;
        Assert.NotNull(m);
        Assert.Same(m!.GetComponent<AudioSource>(), m.Audio);
        Load("Other");
        Assert.Same(m, MusicManager.instance);
        Assert.False(m.isDestroyed);
        Assert.True(m.gameObject.activeInHierarchy);
        Assert.True(m.Audio!.isPlaying);
    }

    [Fact]
    public void SplashLoadedAgain_TheNewerManagerIsTheInstance_AndBothLive()
    {
        Load("Splash");
        var first = MusicManager.instance!;
        Load("Splash");
        Assert.NotSame(first, MusicManager.instance);
        Assert.False(first.isDestroyed);
        Assert.Equal(2, EngineObject.FindObjectsByType<MusicManager>().Length);
    }

    [Fact]
    public void NoManager_EachWrappedCallOnlyLogsComeFromSplash()
    {
        using var log = Log.Capture();
        MusicManager.Click();
        MusicManager.Win();
        MusicManager.Fail();
        MusicManager.Change(Tone("menu"));
        Assert.Equal(4, log.Count("Come from Splash"));
        Assert.Empty(log.Lines(LogLevel.Error));
    }

    [Fact]
    public void DestroyedManager_CountsAsMissing()
    {
        Load("Splash");
        EngineObject.Destroy(MusicManager.instance!.gameObject);
        host.Step(0.02f);
        using var log = Log.Capture();
        MusicManager.Click();
        Assert.Equal(1, log.Count("Come from Splash"));
    }

    [Fact]
    public void MissingClip_IsAbsorbedByTheWrapper_WithTheFaultInTheLog()
    {
        Load("Splash");
        MusicManager.instance!.OnFailed = null;
        using var log = Log.Capture();
        MusicManager.Fail();
        Assert.Equal(1, log.Count("Come from Splash"));
        Assert.True(log.Contains("OnFailed", LogLevel.Warning));
    }

    [Fact]
    public void OneShots_PlayOverTheMusic_WithoutStoppingIt()
    {
        Load("Splash");
        var audio = MusicManager.instance!.Audio!;
        var buffer = new float[2 * 4800];
        Mixer.current.Render(buffer, 4800);
        var before = audio.time;
        MusicManager.Click();
        MusicManager.Win();
        Mixer.current.Render(buffer, 4800);
        Assert.Equal("theme", audio.clip!.name);
        Assert.True(audio.time > before);
        Assert.True(audio.isPlaying);
    }

    [Fact]
    public void ChangeSound_WithTheClipAlreadyPlaying_RestartsItFromTheStart()
    {
        Load("Splash");
        var audio = MusicManager.instance!.Audio!;
        var buffer = new float[2 * 24000];
        Mixer.current.Render(buffer, 24000);
        Assert.True(audio.time > 0.4f);
        MusicManager.Change(audio.clip!);
        Assert.Equal(0f, audio.time);
        Assert.True(audio.isPlaying);
    }

    [Fact]
    public void ChangeSound_ReplacesTheMusic_AndPlaysIt()
    {
        Load("Splash");
        var audio = MusicManager.instance!.Audio!;
        audio.Stop();
        var menu = Tone("menu");
        MusicManager.Change(menu);
        Assert.Same(menu, audio.clip);
        Assert.True(audio.isPlaying);
    }

    [Fact]
    public void GlobalPause_SilencesMusicAndOneShots_AndResumes()
    {
        Load("Splash");
        var audio = MusicManager.instance!.Audio!;
        audio.clip = Constant("loud", 1f);
        audio.Play();
        var buffer = new float[2 * 480];
        Mixer.Paused = true;
        MusicManager.Click();
        Mixer.current.Render(buffer, 480);
        Assert.All(buffer, s => Assert.Equal(0f, s));
        Mixer.Paused = false;
        Mixer.current.Render(buffer, 480);
        Assert.Contains(buffer, s => s != 0f);
    }

    static AudioClip Constant(string name, float value)
    {
        var data = new float[48000];
        Array.Fill(data, value * 0.5f);
        return new AudioClip(name, data, 1, 48000);
    }
}
