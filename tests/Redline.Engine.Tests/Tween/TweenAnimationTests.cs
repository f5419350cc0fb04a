/*
 * Checks the timing of TweenAnimation by stepping an EngineHost through frames of 0.25 seconds and
 * reading the alpha that results. Fade builds a one-second linear tween from 1 to 0, so after the
 * delay each frame moves alpha by 0.25 and expected values can be worked out by counting frames.
 * xUnit creates the class anew for each test, so the host is fresh each time and Dispose ends it.
 */
using System;
using Redline.Engine;
using Redline.Engine.Tests.UI;

namespace Redline.Engine.Tests.Tween;

public class TweenAnimationTests : IDisposable
{
    readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    static TweenAnimation Fade(string id, float delay, bool playOnEnable = true)
    {
        var go = new GameObject("fade");
        // The object stays inactive until all fields are set, because activating it is what starts
        // a tween with playOnEnable; started earlier, it would run with unset values.
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        go.AddComponent<Image>();
        var t = go.AddComponent<TweenAnimation>();
        t.id = id;
        t.kind = TweenKind.Alpha;
        t.from = new(1f, 0f, 0f);
        t.to = new(0f, 0f, 0f);
        t.duration = 1f;
        t.startDelay = delay;
        t.easing = Ease.Linear;
        t.playOnEnable = playOnEnable;
        go.SetActive(true);
        return t;
    }

    /// <summary>
    /// Fade adds no CanvasGroup, so the tween has to supply the one read here.
    /// </summary>
    static float Alpha(TweenAnimation t) => t.GetComponent<CanvasGroup>()!.alpha;

    [Fact]
    public void Tween_WaitsItsStartDelay_ThenRunsToTheEndOnce()
    {
        var t = Fade("fade", delay: 0.5f);
        var completions = 0;
        t.onComplete.AddListener(() => completions++);

        // Two frames use up the 0.5 delay, the next two reach the halfway point, and the last four
        // go 0.5 seconds past the end, which must not complete it twice.
        host.StepFrames(2, 0.25f);
        Assert.Equal(1f, Alpha(t), 4);
        host.StepFrames(2, 0.25f);
        Assert.Equal(0.5f, Alpha(t), 4);
        host.StepFrames(4, 0.25f);
        Assert.Equal(0f, Alpha(t), 4);
        Assert.False(t.isPlaying);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void PlayBackwards_ReturnsToTheStartValue_AfterTheDelay()
    {
        var t = Fade("fade", delay: 0f);
        host.StepFrames(5, 0.25f);
        Assert.Equal(0f, Alpha(t), 4);

        // The delay applies to the backward run too: one frame is spent waiting, two bring alpha
        // to 0.5, and three more pass the end at 1.
        t.startDelay = 0.25f;
        t.PlayBackwards();
        host.Step(0.25f);
        Assert.Equal(0f, Alpha(t), 4);
        host.StepFrames(2, 0.25f);
        Assert.Equal(0.5f, Alpha(t), 4);
        host.StepFrames(3, 0.25f);
        Assert.Equal(1f, Alpha(t), 4);
        Assert.False(t.isPlaying);
    }

    [Fact]
    public void RestartById_RestartsEveryTweenWithThatIdOnly()
    {
        var a = Fade("menu", 0f, playOnEnable: false);
        var b = Fade("menu", 0f, playOnEnable: false);
        var other = Fade("other", 0f, playOnEnable: false);

        // Written in full because Tween alone means this test namespace here. The result is the
        // number of tweens restarted.
        Assert.Equal(2, Redline.Engine.Tween.Tween.Restart("menu"));
        host.StepFrames(2, 0.25f);
        Assert.Equal(0.5f, Alpha(a), 4);
        Assert.Equal(0.5f, Alpha(b), 4);
        Assert.False(other.isPlaying);

        host.StepFrames(2, 0.25f);
        Redline.Engine.Tween.Tween.Restart("menu");
        // No frame has run since the restart, so the start value must be applied at once, even to
        // a tween that had finished.
        Assert.Equal(1f, Alpha(a), 4);
        Assert.True(a.isPlaying);
    }

    [Fact]
    public void Tween_StandsStillAtTimeScaleZero_UnlessItIgnoresTimeScale()
    {
        var scaled = Fade("a", 0f);
        var unscaled = Fade("b", 0f);
        unscaled.ignoreTimeScale = true;
        Time.timeScale = 0f;
        host.StepFrames(2, 0.25f);
        Assert.Equal(1f, Alpha(scaled), 4);
        Assert.Equal(0.5f, Alpha(unscaled), 4);
    }
}
