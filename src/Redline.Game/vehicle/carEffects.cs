using Redline.Engine;

namespace Redline.Game;

/// <summary>
/// The player's car effects: skid marks and skid sound while the handbrake is held, tyre smoke while the rear
/// wheels slip, brake lights, and nitro flames while boosting. Idle on cars tagged "AI".
/// </summary>
public class carEffects : Behaviour
{
    /// <summary>Smoke is running.</summary>
    public bool smokeFlag;
    /// <summary>Brake lights are lit.</summary>
    public bool lightsFlag;
    /// <summary>Skid marks are being drawn.</summary>
    public bool tireMarksFlag;

    /// <summary>Nitro flames on; sets the controller's nitrusFlag. Does nothing while they already play.</summary>
    public void startNitrusEmitter()
    {
    }

    /// <summary>Nitro flames off; clears the controller's nitrusFlag. Does nothing while they are already off.</summary>
    public void stopNitrusEmitter()
    {
    }
}
