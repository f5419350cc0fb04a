/*
 * Checks pointer handling through UIInput: which control takes a hit, when a press becomes a click
 * and how a slider follows a drag. Positions are given in reference units from the canvas centre,
 * y up, and UiFixture.Screen turns them into pixels. Each test case gets its own host and canvas,
 * and Counted pairs a button with a way to read its clicks.
 */
using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Engine.Tests.UI;

public class PointerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists when the canvas is
    /// built.
    /// </summary>
    readonly EngineHost host = new();
    readonly Canvas canvas;

    public PointerTests() => canvas = UiFixture.Canvas();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The listener and the returned function share one captured counter, so calling clicks() gives
    /// the count at that moment.
    /// </summary>
    static (Button button, Func<int> clicks) Counted(Button button)
    {
        var n = 0;
        button.onClick.AddListener(() => n++);
        return (button, () => n);
    }

    [Fact]
    public void Click_ReachesOnlyTheTopMostInteractableButton()
    {
        var (below, belowClicks) = Counted(UiFixture.Button(canvas.transform, "below", Vector2.Zero, new(300f, 100f)));
        // Later sibling: drawn on top of the first where they overlap.
        var (above, aboveClicks) = Counted(UiFixture.Button(canvas.transform, "above", new(100f, 0f), new(300f, 100f)));

        // Below spans -150 to 150 across and above spans -50 to 250. So 50 lies on both and goes
        // to above, -120 lies on below alone, and the third click misses both.
        UIInput.Click(UiFixture.Screen(new(50f, 0f)));
        Assert.Equal((0, 1), (belowClicks(), aboveClicks()));

        UIInput.Click(UiFixture.Screen(new(-120f, 0f)));
        Assert.Equal((1, 1), (belowClicks(), aboveClicks()));

        UIInput.Click(UiFixture.Screen(new(600f, 300f)));
        Assert.Equal((1, 1), (belowClicks(), aboveClicks()));
    }

    [Fact]
    public void DisabledButton_IgnoresClicks_AndBlocksTheButtonUnderIt()
    {
        var (below, belowClicks) = Counted(UiFixture.Button(canvas.transform, "below", Vector2.Zero, new(300f, 100f)));
        var (above, aboveClicks) = Counted(UiFixture.Button(canvas.transform, "above", Vector2.Zero, new(100f, 100f)));
        // Not interactable still means present: the button takes the hit and does nothing with it,
        // so the click does not fall through to below.
        above.interactable = false;

        UIInput.Click(UiFixture.Screen(Vector2.Zero));
        Assert.Equal((0, 0), (belowClicks(), aboveClicks()));

        above.interactable = true;
        UIInput.Click(UiFixture.Screen(Vector2.Zero));
        Assert.Equal((0, 1), (belowClicks(), aboveClicks()));

        // A switched-off button is not there at all.
        above.gameObject.SetActive(false);
        UIInput.Click(UiFixture.Screen(Vector2.Zero));
        Assert.Equal((1, 1), (belowClicks(), aboveClicks()));
    }

    [Fact]
    public void Click_NeedsPressAndReleaseOverTheSameButton()
    {
        var (button, clicks) = Counted(UiFixture.Button(canvas.transform, "b", Vector2.Zero, new(100f, 100f)));
        UIInput.PointerDown(UiFixture.Screen(Vector2.Zero));
        Assert.True(button.isPressed);
        // The button reaches only 50 units from the centre, so 400 is well off it. The release
        // there must clear the pressed state without counting a click.
        UIInput.PointerMove(UiFixture.Screen(new(400f, 0f)));
        UIInput.PointerUp(UiFixture.Screen(new(400f, 0f)));
        Assert.Equal(0, clicks());
        Assert.False(button.isPressed);
    }

    [Fact]
    public void Slider_ClampsRoundsAndFollowsTheDrag()
    {
        var rt = UiFixture.Box(canvas.transform, "slider", Vector2.Zero, new(1000f, 40f));
        rt.gameObject.AddComponent<Image>();
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.maxValue = 10f;
        var changes = 0;
        slider.onValueChanged.AddListener(_ => changes++);

        // 25 is held to 10 and -3 to 0, which makes two changes. -5 is held to 0 again, so the
        // value stays as it was and no event is raised.
        slider.value = 25f;
        Assert.Equal(10f, slider.value);
        slider.value = -3f;
        Assert.Equal(0f, slider.value);
        slider.value = -5f;
        Assert.Equal(2, changes);

        // The slider runs from -500 to 500, so -250 is a quarter of the way along and gives 2.5
        // out of 10. The drag then goes past the right end and must stop at 10.
        UIInput.PointerDown(UiFixture.Screen(new(-250f, 0f)));
        Assert.Equal(2.5f, slider.value, 3);
        UIInput.PointerMove(UiFixture.Screen(new(900f, 0f)));
        Assert.Equal(10f, slider.value);
        UIInput.PointerUp(UiFixture.Screen(new(900f, 0f)));

        slider.wholeNumbers = true;
        // 3.6 becoming 4 shows rounding to the nearest whole number; cutting off the fraction
        // would give 3.
        slider.value = 3.6f;
        Assert.Equal(4f, slider.value);
    }
}
