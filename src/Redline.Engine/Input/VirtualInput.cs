namespace Redline.Engine.Input;

/// <summary>
/// Named axes and keys from the keyboard, a gamepad and on-screen touch buttons. Bindings: "Vertical" Up/W and
/// Down/S, "Horizontal" Right/D and Left/A, "Jump" Space, "Recover" R. The backend calls SetKey/SetGamepadAxis between frames.
/// </summary>
public static class VirtualInput
{
    static InputState State => EngineHost.Require().input;

    /// <summary>Eased value -1..1: keys ease in and out; a gamepad's analog value passes straight through.</summary>
    public static float GetAxis(string name) => State.GetAxis(name);
    public static float GetAxisRaw(string name) => State.GetAxisRaw(name);
    /// <summary>Pressed by keys or on-screen buttons (all or nothing), not by a gamepad's analog axis.</summary>
    public static bool IsDigitalAxis(string name) => State.IsDigitalAxis(name);
    public static bool GetButton(string name) => State.GetButton(name);
    public static bool GetKey(KeyCode key) => State.GetKey(key);
    /// <summary>Pressed in this frame (up at the end of the previous one).</summary>
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    /// <summary>Some key or gamepad button went down this frame.</summary>
    public static bool anyKeyDown => State.anyKeyDown;
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    public static void UseKeyDown(KeyCode key) => State.UseKeyDown(key);

    public static void SetKey(KeyCode key, bool down) => State.SetKey(key, down);
    /// <summary>Pressed and let go since the last frame: down for the next frame only.</summary>
    public static void TapKey(KeyCode key) => State.TapKey(key);
    public static void SetGamepadAxis(string name, float value) => State.SetGamepadAxis(name, value);
    public static void ReleaseAll() => State.ReleaseAll();
}
