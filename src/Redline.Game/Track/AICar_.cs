using System.Collections.Generic;
using Redline.Engine;

namespace Redline.Game.Track;

/// <summary>Offers a delayed step to an event list.</summary>
public class AICar_ : Behaviour
{
    /// <summary>Delay of <see cref="IncreaseSpeed"/>, seconds.</summary>
    public float speedDelay = 3f;

    /// <summary>Starts a wait of speedDelay seconds; the value is not used and the end of the wait changes nothing.</summary>
    public void IncreaseSpeed(float value)
    {
        StartSequence(IncreaseSpeedDelay());
    }

    IEnumerator<Wait?> IncreaseSpeedDelay()
    {
        yield return Wait.Seconds(speedDelay);
    }
}
