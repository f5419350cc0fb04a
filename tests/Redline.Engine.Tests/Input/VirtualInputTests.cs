/*
 * Feeds VirtualInput with keys, taps, gamepad axes and an on-screen button, and checks what game
 * code reads back. The tests set an input, step the host by one or more frames and then read,
 * since it is the step that moves the eased axes on. Where the exact frame matters, a BoostReader
 * component records what it sees in each Update. VirtualInput is static, while the host belongs to
 * one test.
 */
using System;
using System.Numerics;
using Redline.Engine;
using Redline.Engine.Tests.UI;

namespace Redline.Engine.Tests.Input;

public class VirtualInputTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one starts with its own
    /// host and disposes it afterwards.
    /// </summary>
    readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ArrowKey_EasesTheAxisUpToOne_AndBackToZero()
    {
        VirtualInput.SetKey(KeyCode.RightArrow, true);
        host.Step(1f / 60f);
        Assert.Equal(1f, VirtualInput.GetAxisRaw("Horizontal"));
        // 0.04 to 0.06 in a sixtieth of a second is a rate of 2.4 to 3.6 a second, so the half
        // second that follows is enough to reach 1.
        Assert.InRange(VirtualInput.GetAxis("Horizontal"), 0.04f, 0.06f);
        host.Run(0.5f);
        Assert.Equal(1f, VirtualInput.GetAxis("Horizontal"));

        VirtualInput.SetKey(KeyCode.RightArrow, false);
        host.Step(1f / 60f);
        Assert.Equal(0f, VirtualInput.GetAxisRaw("Horizontal"));
        Assert.InRange(VirtualInput.GetAxis("Horizontal"), 0.9f, 0.99f);
        host.Run(0.5f);
        Assert.Equal(0f, VirtualInput.GetAxis("Horizontal"));
    }

    [Fact]
    public void ReversingKeys_SnapThroughZero()
    {
        VirtualInput.SetKey(KeyCode.W, true);
        host.Run(0.5f);
        VirtualInput.SetKey(KeyCode.W, false);
        VirtualInput.SetKey(KeyCode.S, true);
        host.Step(1f / 60f);
        // The axis stood at 1 before the keys changed. Easing down from there would leave it near
        // 0.95 after one frame; this range is reached only by starting again from zero.
        Assert.InRange(VirtualInput.GetAxis("Vertical"), -0.06f, -0.04f);
    }

    /// <summary>
    /// The rows cover a plain value, a full negative one, one inside the dead zone that reads 0,
    /// and one past the end that is clamped to 1. The 0.6 comes through as 0.6, so values beyond
    /// the dead zone are not rescaled.
    /// </summary>
    [Theory]
    [InlineData("Vertical", 0.6f, 0.6f)]
    [InlineData("Horizontal", -1f, -1f)]
    [InlineData("Vertical", 0.1f, 0f)]
    [InlineData("Horizontal", 3f, 1f)]
    public void GamepadAxis_DrivesTheNamedAxisAtOnce_PastItsDeadZone(string axis, float stick, float expected)
    {
        VirtualInput.SetGamepadAxis(axis, stick);
        host.Step(1f / 60f);
        Assert.Equal(expected, VirtualInput.GetAxis(axis), 4);
        Assert.Equal(expected, VirtualInput.GetAxisRaw(axis), 4);

        VirtualInput.ReleaseAll();
        host.Step(1f / 60f);
        Assert.Equal(0f, VirtualInput.GetAxis(axis));
    }

    [Theory]
    // key held, stick, then whether the steering reads as pressed by a key
    [InlineData(true, 0f, true)]
    [InlineData(true, 0.5f, true)]
    [InlineData(false, 0.5f, false)]
    [InlineData(false, 0f, false)]
    public void DigitalAxis_IsAKeyOrButtonPress_NotAStick(bool key, float stick, bool digital)
    {
        VirtualInput.SetKey(KeyCode.D, key);
        VirtualInput.SetGamepadAxis("Horizontal", stick);
        host.Step(1f / 60f);
        Assert.Equal(digital, VirtualInput.IsDigitalAxis("Horizontal"));
    }

    [Fact]
    public void Gamepad_AndKeys_TheStrongerOneWins()
    {
        VirtualInput.SetKey(KeyCode.UpArrow, true);
        VirtualInput.SetGamepadAxis("Vertical", -0.5f);
        host.Run(0.5f);
        // The key's 1 beats the stick's -0.5 by size. A sum would read 0.5, and letting the last
        // input set win would read -0.5.
        Assert.Equal(1f, VirtualInput.GetAxis("Vertical"));

        VirtualInput.SetKey(KeyCode.UpArrow, false);
        host.Run(0.5f);
        Assert.Equal(-0.5f, VirtualInput.GetAxis("Vertical"), 4);
    }

    /// <summary>
    /// Adds one entry per Update. The held query uses the number 304 while the tests press
    /// LeftShift, so a true value there also needs both to be the same key.
    /// </summary>
    sealed class BoostReader : Behaviour
    {
        public readonly System.Collections.Generic.List<(bool held, bool down)> frames = new();
        public override void Update() => frames.Add((VirtualInput.GetKey((KeyCode)304), VirtualInput.GetKeyDown(KeyCode.LeftShift)));
    }

    [Fact]
    public void KeyDown_IsTrueOnlyInTheFramePressed()
    {
        var reader = new GameObject("reader").AddComponent<BoostReader>();
        host.Step(0.02f);
        VirtualInput.SetKey(KeyCode.LeftShift, true);
        host.StepFrames(2, 0.02f);
        // The three entries are the frame before the press, the frame of the press and the one
        // after, where the key is still held but no longer newly down.
        Assert.Equal(new[] { (false, false), (true, true), (true, false) }, reader.frames);
    }

    [Fact]
    public void TappedKey_ReadsDownForOneFrame_ThenUp_HoweverLongTheFrame()
    {
        var reader = new GameObject("reader").AddComponent<BoostReader>();
        host.Step(0.02f);
        VirtualInput.TapKey(KeyCode.LeftShift);
        host.Step(0.5f);
        // Read between two steps: the release already shows here, though the frame just run
        // recorded the key as held. No SetKey call is needed to end a tap.
        Assert.True(VirtualInput.GetKeyUp(KeyCode.LeftShift));
        host.Step(0.5f);
        Assert.Equal(new[] { (false, false), (true, true), (false, false) }, reader.frames);
    }

    [Fact]
    public void DisabledTouchRig_YieldsNothing_AndHidesItsButtons()
    {
        var canvas = UiFixture.Canvas();
        var rig = canvas.gameObject.AddComponent<TouchControlRig>();
        var rt = UiFixture.Box(canvas.transform, "brake", Vector2.Zero, new(200f, 200f));
        var image = rt.gameObject.AddComponent<Image>();
        var button = rt.gameObject.AddComponent<TouchButton>();
        button.axisName = "Jump";
        button.axisValue = 1f;
        button.key = KeyCode.LeftShift;
        var centre = UiFixture.Screen(Vector2.Zero);

        UIInput.PointerDown(centre);
        host.Step(0.02f);
        Assert.Equal(1f, VirtualInput.GetAxis("Jump"));
        Assert.True(VirtualInput.GetKey(KeyCode.LeftShift));

        // The pointer is still down at this point, so switching the rig off has to let go of a
        // button in mid-press.
        rig.enabled = false;
        host.Step(0.02f);
        Assert.Equal(0f, VirtualInput.GetAxisRaw("Jump"));
        Assert.False(VirtualInput.GetKey(KeyCode.LeftShift));
        UIInput.PointerUp(centre);
        // A fresh press, to show that the disabled rig also ignores new touches and does not
        // merely drop the old one.
        UIInput.PointerDown(centre);
        host.Run(0.2f);
        Assert.Equal(0f, VirtualInput.GetAxis("Jump"));
        var drawn = new System.Collections.Generic.List<Graphic>();
        Canvas.CollectGraphics(drawn);
        Assert.DoesNotContain(image, drawn);
        // Lifted before the rig comes back, so that the press after it is a new one.
        UIInput.PointerUp(centre);

        rig.enabled = true;
        UIInput.PointerDown(centre);
        host.Step(0.02f);
        Assert.Equal(1f, VirtualInput.GetAxis("Jump"));
        UIInput.PointerUp(centre);
        host.Step(0.02f);
        Assert.Equal(0f, VirtualInput.GetAxis("Jump"));
    }
}
