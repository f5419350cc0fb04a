using System.Collections.Generic;
using Redline.Engine;

namespace Redline.Game.Missions;

/// <summary>Fires its list after a delay, counting the seconds left down on a label when one is set.</summary>
public class DelayTriggerEvent : Behaviour
{
    public EventList? Events = new();
    /// <summary>Held for the designers.</summary>
    public Transform? FocusPoint;
    /// <summary>Held for the designers.</summary>
    public bool foucsAuto;
    /// <summary>Shows the seconds left while the delay runs; optional.</summary>
    public Text? TimerText;

    public void TriggerEvent(float time) => StartSequence(TriggerEventIEnumerator(time));

    public IEnumerator<Wait?> TriggerEventIEnumerator(float time)
    {
        var label = TimerText;
        if (label is null)
        {
            yield return Wait.Seconds(time);
        }
        else
        {
            var counter = time;
            while (counter != 0f)
            {
                label.gameObject.SetActive(true);
                counter = Mathf.MoveTowards(counter, 0f, Time.deltaTime);
                label.text = NumberText.Of(Mathf.RoundToInt(counter));
                yield return Wait.NextFrame;
            }
        }
        if (IsAlive(label)) label!.gameObject.SetActive(false);
        Events.Fire();
    }
}
