/*
 * Checks rebinding of action keys: binding a free key, swapping with a key in use, and refusing
 * keys that must stay put. Rebind returns the outcome and a message, and changes the settings
 * object. Tests that go on to input or to the file call Apply afterwards, while the rest inspect
 * the settings directly. Actions have numbered key slots, and several tests depend on the default
 * keys.
 */
using Redline.Engine;

namespace Redline.Engine.Tests.Settings;

public class KeyBindingTests
{
    [Fact]
    public void Rebind_AFreeKey_BindsIt_AndTheCarsAxisAnswersToIt()
    {
        using var host = new EngineHost();
        var s = host.settings;
        Assert.Equal(RebindResult.Bound, s.Rebind(InputActions.accelerate, 0, KeyCode.I, out _));
        s.Apply();
        host.input.SetKey(KeyCode.I, true);
        host.Step(0.5f);
        Assert.Equal(1f, host.input.GetAxisRaw("Vertical"));
        // The new key is released first, so that it cannot hold the axis at 1 while the old one is
        // tested.
        host.input.SetKey(KeyCode.I, false);
        host.input.SetKey(KeyCode.UpArrow, true);
        Assert.Equal(0f, host.input.GetAxisRaw("Vertical"));
        host.input.SetKey(KeyCode.W, true);
        Assert.Equal(1f, host.input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Rebind_AKeyInUse_SwapsTheTwoKeys_AndSaysSo()
    {
        var s = new GameSettings();
        var result = s.Rebind(InputActions.accelerate, 0, KeyCode.S, out var message);
        Assert.Equal(RebindResult.Swapped, result);
        Assert.Equal(KeyCode.S, s.BoundKey(InputActions.accelerate, 0));
        // S was in brake's slot 1, so that slot receives UpArrow, the key accelerate gave up.
        Assert.Equal(KeyCode.UpArrow, s.BoundKey(InputActions.brake, 1));
        Assert.Contains("swapped", message);
        Assert.Contains(InputActions.Caption(InputActions.brake), message);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.F12)]
    public void Rebind_AMenuKey_IsRefused_AndNothingChanges(KeyCode key)
    {
        var s = new GameSettings();
        // Comparing the serialized settings catches a change to any saved value, not just to the
        // nitro key.
        var before = SettingsFile.Serialize(s);
        Assert.Equal(RebindResult.Refused, s.Rebind(InputActions.nitro, 0, key, out var message));
        Assert.Contains("kept for the menus", message);
        Assert.Equal(before, SettingsFile.Serialize(s));
    }

    [Fact]
    public void Rebind_TheOnlyKeyOfAnotherAction_IntoAnEmptySlot_IsRefused()
    {
        var s = new GameSettings();
        // Slot 1 of nitro is empty, so there is no key to hand back in a swap, and taking Space
        // would leave the handbrake without one.
        Assert.Equal(RebindResult.Refused, s.Rebind(InputActions.nitro, 1, KeyCode.Space, out var message));
        Assert.Contains("only key for " + InputActions.Caption(InputActions.handbrake), message);
        Assert.Equal(new[] { KeyCode.Space }, s.keyBindings[InputActions.handbrake]);
        Assert.Equal(new[] { KeyCode.LeftShift }, s.keyBindings[InputActions.nitro]);
    }

    [Fact]
    public void ANitroKeyRebound_PressesTheKeyTheCarReads_AndTheOldKeyNoLonger()
    {
        using var host = new EngineHost();
        var s = host.settings;
        s.Rebind(InputActions.nitro, 0, KeyCode.N, out _);
        s.Apply();
        host.input.SetKey(KeyCode.LeftShift, true);
        // The car keeps asking for LeftShift whatever the binding is. The input has to translate:
        // pressing N reads as LeftShift, and pressing the real LeftShift does not.
        Assert.False(host.input.GetKey(KeyCode.LeftShift));
        host.input.SetKey(KeyCode.N, true);
        Assert.True(host.input.GetKey(KeyCode.LeftShift));
    }

    [Fact]
    public void Bindings_SurviveARestart_ThroughTheFile()
    {
        var directory = System.IO.Directory.CreateTempSubdirectory("redline-keys-").FullName;
        try
        {
            var path = System.IO.Path.Combine(directory, "settings.json");
            var file = SettingsFile.Open(path);
            file.settings.Rebind(InputActions.accelerate, 1, KeyCode.I, out _);
            file.settings.Apply();
            // Apply is the only call between the rebind and this reopening, so it must also save
            // the file.
            var again = SettingsFile.Open(path);
            Assert.Equal(new[] { KeyCode.UpArrow, KeyCode.I }, again.settings.keyBindings[InputActions.accelerate]);
        }
        finally
        {
            System.IO.Directory.Delete(directory, true);
        }
    }
}
