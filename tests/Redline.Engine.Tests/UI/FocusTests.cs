/*
 * Checks keyboard focus in the engine's UI: which control the arrows and Tab select, who receives
 * Enter, and when the focus is shown or hidden. Most tests take a host and four buttons from
 * Column, send keys through Press or pointer events through host.ui, then compare
 * host.ui.selected, host.ui.focusVisible and the click counts. Selected and visible are separate
 * states: pointer use hides the focus, yet a control can remain selected. Small watcher behaviours
 * play the part of a screen that reads keys itself, to show whether the UI kept a press from it.
 */
using System.Numerics;
using Redline.Engine;

namespace Redline.Engine.Tests.UI;

public class FocusTests
{
    /// <summary>
    /// One frame with the key down and one with it up, so that two calls in a row count as two
    /// separate presses.
    /// </summary>
    static void Press(EngineHost host, KeyCode key)
    {
        host.input.SetKey(key, true);
        host.Step(0.02f);
        host.input.SetKey(key, false);
        host.Step(0.02f);
    }

    // A column of three buttons with a fourth to the right of the middle one.
    static (EngineHost host, Button top, Button middle, Button bottom, Button side, int[] clicks) Column()
    {
        var host = new EngineHost();
        var canvas = UiFixture.Canvas();
        var top = UiFixture.Button(canvas.transform, "top", new Vector2(0f, 200f), new Vector2(300f, 80f));
        var middle = UiFixture.Button(canvas.transform, "middle", new Vector2(0f, 0f), new Vector2(300f, 80f));
        var bottom = UiFixture.Button(canvas.transform, "bottom", new Vector2(0f, -200f), new Vector2(300f, 80f));
        var side = UiFixture.Button(canvas.transform, "side", new Vector2(500f, 10f), new Vector2(200f, 80f));
        var clicks = new int[4];
        top.onClick.AddListener(() => clicks[0]++);
        middle.onClick.AddListener(() => clicks[1]++);
        bottom.onClick.AddListener(() => clicks[2]++);
        side.onClick.AddListener(() => clicks[3]++);
        // Runs one frame so that the new controls are in place before a test sends input.
        host.Step(0.02f);
        return (host, top, middle, bottom, side, clicks);
    }

    [Fact]
    public void Arrows_MoveTheFocusToTheNearestControlThatWay()
    {
        var (host, _, middle, bottom, side, _) = Column();
        using var _h = host;
        Assert.False(host.ui.focusVisible);
        // The first Down lands on middle, whereas a first Tab lands on top, as the Enter tests
        // rely on.
        Press(host, KeyCode.DownArrow);
        Assert.Same(middle, host.ui.selected);
        Assert.True(host.ui.focusVisible);
        // The side button is 10 units higher than middle, so moving sideways must not require an
        // exact line-up.
        Press(host, KeyCode.RightArrow);
        Assert.Same(side, host.ui.selected);
        Press(host, KeyCode.LeftArrow);
        Assert.Same(middle, host.ui.selected);
        Press(host, KeyCode.DownArrow);
        Press(host, KeyCode.DownArrow); // nothing below: the focus stays
        Assert.Same(bottom, host.ui.selected);
    }

    [Fact]
    public void Enter_ActivatesTheFocusedControl_AndTheScreenDoesNotSeeThatPress()
    {
        var (host, _, middle, _, _, clicks) = Column();
        using var _h = host;
        Press(host, KeyCode.Tab);
        Press(host, KeyCode.Tab);
        Assert.Same(middle, host.ui.selected);
        var seen = false;
        // The watcher reads Return in its own Update. It stays silent while the UI uses the press
        // for the focused button, which is what the click count of 1 for middle shows.
        var watcher = new GameObject("screen").AddComponent<EnterWatcher>();
        watcher.onEnter = () => seen = true;
        Press(host, KeyCode.Return);
        Assert.Equal(new[] { 0, 1, 0, 0 }, clicks);
        Assert.False(seen);
        // With the focus hidden by the pointer, Enter is the screen's again.
        host.ui.PointerMove(new Vector2(5f, 5f));
        Press(host, KeyCode.Return);
        Assert.True(seen);
        Assert.Equal(1, clicks[1]);
    }

    [Fact]
    public void Enter_WithNoFocusShown_PressesTheScreensMainButton_OnlyWhileItIsOnShow()
    {
        var (host, top, _, bottom, _, clicks) = Column();
        using var _h = host;
        // Marks bottom as the button that Enter presses when no focus is shown. Order of claim on
        // Enter: a shown focus first, then this button if it is active, then the screen.
        bottom.submitsOnEnter = true;
        var seen = false;
        var watcher = new GameObject("screen").AddComponent<EnterWatcher>();
        watcher.onEnter = () => seen = true;
        Press(host, KeyCode.Return);
        Assert.Equal(new[] { 0, 0, 1, 0 }, clicks);
        Assert.False(seen);
        // A shown focus wins over the main button.
        Press(host, KeyCode.Tab);
        Assert.Same(top, host.ui.selected);
        Press(host, KeyCode.Return);
        Assert.Equal(new[] { 1, 0, 1, 0 }, clicks);
        // A hidden main button is not pressed, and Enter is the screen's again.
        host.ui.PointerMove(new Vector2(5f, 5f));
        bottom.gameObject.SetActive(false);
        Press(host, KeyCode.Return);
        Assert.Equal(new[] { 1, 0, 1, 0 }, clicks);
        Assert.True(seen);
    }

    [Fact]
    public void AModalPanel_KeepsTheFocusToItsOwnControls()
    {
        var (host, top, _, _, _, _) = Column();
        using var _h = host;
        var canvas = EngineObject.FindFirstObjectByType<Canvas>()!;
        var overlay = UiFixture.Rect(canvas.transform, "overlay", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).gameObject;
        // The overlay gets nothing but an Image, so no special component is needed for it to act
        // as modal.
        overlay.AddComponent<Image>();
        var ok = UiFixture.Button(overlay.transform, "ok", new Vector2(0f, -300f), new Vector2(200f, 80f));
        Press(host, KeyCode.DownArrow);
        Assert.Same(ok, host.ui.selected);
        // The column's buttons all lie above ok, so without the modal rule Up would leave the
        // panel.
        Press(host, KeyCode.UpArrow);
        Assert.Same(ok, host.ui.selected);
        overlay.SetActive(false);
        host.Step(0.02f);
        Assert.NotSame(ok, host.ui.selected);
        // The overlay was there before any control had been picked by key, so there is no opener
        // to go back to and the focus goes to top.
        Assert.Same(top, host.ui.selected);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClosingASubScreen_ReturnsTheFocusToTheControlItWasOpenedFrom(bool byKeys)
    {
        var (host, _, middle, _, _, _) = Column();
        using var _h = host;
        var canvas = EngineObject.FindFirstObjectByType<Canvas>()!;
        var overlay = UiFixture.Rect(canvas.transform, "sub-screen", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).gameObject;
        overlay.AddComponent<Image>();
        var first = UiFixture.Button(overlay.transform, "first", new Vector2(0f, 100f), new Vector2(200f, 80f));
        var second = UiFixture.Button(overlay.transform, "second", new Vector2(0f, -100f), new Vector2(200f, 80f));
        // Closed before the first frame, so the sub-screen appears through the click on middle and
        // its opener can be remembered.
        overlay.SetActive(false);
        middle.onClick.AddListener(() => overlay.SetActive(true));
        second.onClick.AddListener(() => overlay.SetActive(false));
        host.Step(0.02f);
        if (byKeys)
        {
            Press(host, KeyCode.DownArrow);
            Press(host, KeyCode.Return);
            Assert.Same(first, host.ui.selected);
            Press(host, KeyCode.DownArrow);
            Press(host, KeyCode.Return);
        }
        else
        {
            host.ui.Click(UiFixture.Screen(Vector2.Zero));
            host.Step(0.02f);
            host.ui.Click(UiFixture.Screen(new Vector2(0f, -100f)));
            host.Step(0.02f);
        }
        Assert.False(overlay.activeSelf);
        Assert.Same(middle, host.ui.selected);
        Assert.Equal(byKeys, host.ui.focusVisible);
    }

    [Fact]
    public void TheWindowChangingSize_UnderAStillPointer_KeepsTheFocusShown()
    {
        var (host, _, middle, _, _, _) = Column();
        using var _h = host;
        Press(host, KeyCode.DownArrow);
        // Fullscreen: the window grows and the pointer, still on the desk, sits elsewhere in it.
        host.SetScreenSize(2560, 1440);
        // This move comes straight after the resize and must not be taken for the player's hand.
        // Half a second later a move of just 10 is, and it hides the focus.
        host.ui.PointerMove(new Vector2(700f, 300f));
        host.Step(0.02f);
        Assert.True(host.ui.focusVisible);
        Assert.Same(middle, host.ui.selected);
        host.Step(0.5f);
        host.ui.PointerMove(new Vector2(710f, 300f));
        Assert.False(host.ui.focusVisible);
    }

    [Fact]
    public void ALeftRightGroup_LeavesThoseKeysToTheScreen()
    {
        var (host, _, middle, _, _, _) = Column();
        using var _h = host;
        var group = EngineObject.FindFirstObjectByType<Canvas>()!.gameObject.AddComponent<FocusGroup>();
        // Turns off left and right for the controls under the canvas, so Right reaches the watcher
        // and shows no focus. Up and down are unaffected, as the Down press proves.
        group.leftRight = false;
        var seen = false;
        new GameObject("screen").AddComponent<KeyWatcher>().onKey = () => seen = true;
        Press(host, KeyCode.RightArrow);
        Assert.True(seen);
        Assert.False(host.ui.focusVisible);
        Press(host, KeyCode.DownArrow);
        Assert.Same(middle, host.ui.selected);
    }

    [Fact]
    public void AFocusedSlider_StepsWithLeftAndRight()
    {
        using var host = new EngineHost();
        var canvas = UiFixture.Canvas();
        var rt = UiFixture.Box(canvas.transform, "volume", Vector2.Zero, new Vector2(400f, 40f));
        rt.gameObject.AddComponent<Image>();
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.value = 0.5f;
        host.Step(0.02f);
        Press(host, KeyCode.Tab);
        // Each press moves the value by 0.1: 0.5 to 0.6, then twice back to 0.4.
        Press(host, KeyCode.RightArrow);
        Assert.Equal(0.6f, slider.value, 3);
        Press(host, KeyCode.LeftArrow);
        Press(host, KeyCode.LeftArrow);
        Assert.Equal(0.4f, slider.value, 3);
    }

    [Fact]
    public void APressAndReleaseBetweenTwoFrames_StillClicks()
    {
        var (host, top, _, _, _, clicks) = Column();
        using var _h = host;
        var at = top.GetComponent<RectTransform>()!.GetScreenRect().center;
        // Down and up arrive with no frame between them, as in a quick tap, so a UI that merely
        // compared the button state once per frame would miss the click.
        host.ui.PointerDown(at);
        host.ui.PointerUp(at);
        host.Step(0.02f);
        Assert.Equal(1, clicks[0]);
    }

    /// <summary>
    /// Stands for a screen that uses the right arrow itself; onKey runs only in a frame where the
    /// press is still visible to Update.
    /// </summary>
    sealed class KeyWatcher : Behaviour
    {
        public System.Action? onKey;
        public override void Update()
        {
            if (VirtualInput.GetKeyDown(KeyCode.RightArrow)) onKey?.Invoke();
        }
    }

    /// <summary>
    /// The same for Return: whether onEnter runs tells if the UI took the press or left it to the
    /// screen.
    /// </summary>
    sealed class EnterWatcher : Behaviour
    {
        public System.Action? onEnter;
        public override void Update()
        {
            if (VirtualInput.GetKeyDown(KeyCode.Return)) onEnter?.Invoke();
        }
    }
}
