using Redline.Engine;

namespace Redline.Game;

/// <summary>The race manager of a gameplay scene.</summary>
public class GameManager : Behaviour
{
    static GameManager? _Instance;

    /// <summary>Whether the cars turn their wheel models.</summary>
    public bool animateWheel = true;

    /// <summary>The recorded instance, or the first one in the loaded scenes when none is alive; null when there is none.</summary>
    public static GameManager? Instance
    {
        get
        {
            if (!IsAlive(_Instance)) _Instance = FindFirstObjectByType<GameManager>();
            return _Instance;
        }
    }

    public bool AnimateWheels => animateWheel;

    public override void Awake()
    {
        if (!IsAlive(_Instance)) _Instance = this;
    }

    /// <summary>Called by the cars on every gear change; it has no effect.</summary>
    public void changeGear()
    {
    }
}
