using System;
using Redline.Engine;
using Xunit;

namespace Redline.Game.Tests.Frontend;

public class SplashTests : IDisposable
{
    EngineHost host = null!;
    Splash splash = null!;
    GameObject[] cars = Array.Empty<GameObject>();

    void Make(float delay, bool fade = false, int seed = 1, string next = "Next", bool bars = true)
    {
        var catalog = new SceneCatalog()
            .Register("Splash", _ =>
            {
                cars = new[] { new GameObject("a"), new GameObject("b"), new GameObject("c") };
                var fadeObject = new GameObject("fade");
                fadeObject.AddComponent<TweenAnimation>().playOnEnable = false;
                fadeObject.SetActive(false);
                splash = new GameObject("splash").AddComponent<Splash>();
                splash.sceneName = next;
                splash.Delay = delay;
                splash.UseFade = fade;
                splash.UseText = bars;
                splash.UseSlider = bars;
                splash.Loading_Slider = new GameObject("bar").AddComponent<Slider>();
                splash.Loading_Slider.value = 0.25f;
                splash.loading_text = new GameObject("text").AddComponent<Text>();
                splash.loading_text.text = "as authored";
                splash.Fadeimg = fadeObject;
                splash.cars = cars;
            })
            .Register("Next", _ => new GameObject("next"))
            .Register("Main_Menu", _ => new GameObject("menu"));
        host = new EngineHost(catalog, seed);
        SceneManager.LoadScene("Splash");
        host.Step(0.02f);
        host.Step(0.02f);
    }

    public void Dispose() => host?.Dispose();

    string Active => SceneManager.GetActiveScene().name;

    [Fact]
    public void CarPicture_ExactlyOneShown_EachAboutAThirdOfLaunches()
    {
        var shown = new int[3];
        for (var seed = 0; seed < 300; seed++)
        {
            Make(8f, seed: seed);
            var on = 0;
            for (var i = 0; i < 3; i++)
                if (cars[i].activeSelf) { on++; shown[i]++; }
            Assert.Equal(1, on);
            host.Dispose();
            host = null!;
        }
        Assert.All(shown, n => Assert.InRange(n, 70, 130));
    }

    [Fact]
    public void Delay8_LoadStartsAt2s_ActivatesAt8s_TextRunsFrom0To100()
    {
        Make(8f);
        Assert.Equal("0%", splash.loading_text!.text);
        host.Run(1.9f, 0.02f);
        Assert.Null(splash.asyncOperation);
        host.Run(0.2f, 0.02f);
        Assert.NotNull(splash.asyncOperation);
        host.Run(5.7f, 0.02f);
        Assert.Equal("Splash", Active);
        host.Run(0.4f, 0.02f);
        Assert.Equal("Next", Active);
    }

    [Fact]
    public void ShortDelay_WaitsForTheBackgroundLoad_ThenActivates()
    {
        Make(1f);
        host.Run(1.5f, 0.02f);
        Assert.Equal("Splash", Active);
        Assert.True(splash.Load);
        host.Run(0.8f, 0.02f);
        Assert.Equal("Next", Active);
    }

    [Fact]
    public void Text_FollowsTheBarForAnyDelay()
    {
        // The percentage is the bar's share of its run: a 4 s bar ends at 100%, not half way.
        Make(4f);
        host.Run(1.98f, 0.02f);
        Assert.Equal("50%", splash.loading_text!.text);
        host.Run(2.1f, 0.02f);
        Assert.Equal("100%", splash.loading_text.text);
        Assert.Equal(splash.Loading_Slider!.maxValue, splash.Loading_Slider.value);
    }

    [Fact]
    public void WithoutBarAndText_BothStayAsAuthored_AndTheTimingIsUnchanged()
    {
        Make(8f, bars: false);
        host.Run(7.9f, 0.02f);
        Assert.Equal("Splash", Active);
        Assert.Equal("as authored", splash.loading_text!.text);
        Assert.Equal(0.25f, splash.Loading_Slider!.value);
        Assert.Equal(1f, splash.Loading_Slider.maxValue);
        host.Run(0.4f, 0.02f);
        Assert.Equal("Next", Active);
    }

    [Fact]
    public void Fade_ShowsOverlayAtDelay_MainMenuReplacesSplash075sLater()
    {
        Make(3f, fade: true);
        host.Run(3.06f, 0.02f);
        Assert.True(splash.Fadeimg!.activeSelf);
        Assert.True(splash.Fadeimg.GetComponent<TweenAnimation>()!.isPlaying);
        host.Run(0.6f, 0.02f);
        Assert.Equal("Splash", Active);
        host.Run(0.25f, 0.02f);
        Assert.Equal("Main_Menu", Active);
    }

    static void Press(EngineHost host, bool click)
    {
        if (click)
        {
            UIInput.PointerDown(new System.Numerics.Vector2(400f, 300f));
            host.Step(0.02f);
            UIInput.PointerUp(new System.Numerics.Vector2(400f, 300f));
        }
        else
        {
            host.input.SetKey(KeyCode.Space, true);
            host.Step(0.02f);
            host.input.SetKey(KeyCode.Space, false);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KeyOrClick_DuringTheBar_TheNextSceneTakesOverAsSoonAsItIsLoaded(bool click)
    {
        Make(8f);
        host.Run(0.3f, 0.02f);
        Press(host, click);
        // The background load starts at once instead of at 2 s, and activates when it is done.
        Assert.NotNull(splash.asyncOperation);
        Assert.Equal("100%", splash.loading_text!.text);
        host.Run(0.2f, 0.02f);
        Assert.Equal("Next", Active);
    }

    [Fact]
    public void Key_WithTheFade_StartsTheFadeAtOnce()
    {
        Make(3f, fade: true);
        host.Run(0.3f, 0.02f);
        Press(host, click: false);
        host.Run(0.06f, 0.02f);
        Assert.True(splash.Fadeimg!.activeSelf);
        host.Run(0.85f, 0.02f);
        Assert.Equal("Main_Menu", Active);
    }
}
