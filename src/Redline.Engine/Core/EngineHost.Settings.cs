namespace Redline.Engine.Core;

public sealed partial class EngineHost
{
    GameSettings settingsValue = new();
    bool settingsBound;

    /// <summary>
    /// The desktop settings; defaults in memory unless the desktop loads them from a file. The key bindings
    /// reach the virtual input at once and again on every <see cref="GameSettings.Apply"/>.
    /// </summary>
    public GameSettings settings
    {
        get
        {
            if (!settingsBound) Bind(settingsValue);
            return settingsValue;
        }
        set
        {
            if (settingsBound) settingsValue.changed -= Take;
            settingsValue = value;
            settingsBound = false;
            Bind(value);
        }
    }

    void Bind(GameSettings s)
    {
        settingsBound = true;
        s.changed += Take;
        Take(s);
    }

    // What the engine itself applies: the key bindings and the three volumes.
    void Take(GameSettings s)
    {
        input.BindKeys(s.keyBindings);
        var m = mixer;
        m.masterVolume = s.masterVolume;
        m.musicVolume = s.musicVolume;
        m.effectsVolume = s.effectsVolume;
    }
}
