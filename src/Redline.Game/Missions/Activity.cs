using System;
using System.Collections.Generic;
using Redline.Engine;

namespace Redline.Game.Missions;

/// <summary>
/// One level of the game, on an object of its environment scene: its cash reward, the name of its scene and
/// the designer's start, complete and fail lists. The object is off until the activity manager picks it; every
/// switch-on fires the start list after the start delay.
/// </summary>
public class Activity : Behaviour
{
    /// <summary>Start placement of the player for this level; the level's lists may use it.</summary>
    public Transform? PlayerInitPosition;
    /// <summary>Cash paid into "storedPrice" when the level is won.</summary>
    public int Cash = 100;
    /// <summary>Game seconds between the switch-on and the start list.</summary>
    public float OnInitDelayTimer;
    /// <summary>Held for the designers; the completion delay is given to ActivityComplete.</summary>
    public float OnCompleteDelayTimer;
    public EventList? OnInit = new();
    public EventList? OnComplete = new();
    public EventList? OnFailed = new();
    /// <summary>The level's environment scene: reloaded on restart, loaded by the previous level's "next".</summary>
    public string? sceneName;

    public override void Awake() => gameObject.SetActive(false);

    public override void OnEnable() => StartSequence(OnActivityInitIEnumerator(OnInitDelayTimer));

    public void Init()
    {
    }

    /// <summary>Starts one more start sequence; one still waiting goes on too, so the start list can fire twice.</summary>
    public void OnActivityInit() => StartSequence(OnActivityInitIEnumerator(OnInitDelayTimer));

    public IEnumerator<Wait?> OnActivityInitIEnumerator(float timer)
    {
        yield return Wait.Seconds(timer);
        OnInit.Fire();
    }

    /// <summary>Fires the complete list after <paramref name="delay"/> game seconds, unless the level is switched off first.</summary>
    public void ActivityComplete(float delay) => StartSequence(OnComlpleteIEnumerator(delay));

    public IEnumerator<Wait?> OnComlpleteIEnumerator(float delay)
    {
        yield return Wait.Seconds(delay);
        OnComplete.Fire();
    }

    public void ActivityComplete() => OnComplete.Fire();

    public void ActivityFailed() => OnFailed.Fire();
}

/// <summary>One row of the level table: a level number and that level's activity in this scene.</summary>
[Serializable]
public class ActivityData
{
    public int LevelIndex;
    public Activity? m_Activity;
}
