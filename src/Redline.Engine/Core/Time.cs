namespace Redline.Engine.Core;

internal sealed class TimeState
{
    public float unscaledDeltaTime;
    public float frameDeltaTime;
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    public double time;
    public double unscaledTime;
    public double fixedTime;
    public long fixedStepCount;
    public long frameCount;
    public bool inFixedStep;

    public float deltaTime => inFixedStep ? fixedDeltaTime : frameDeltaTime;

    public void BeginFrame(float seconds)
    {
        frameCount++;
        unscaledDeltaTime = seconds;
        frameDeltaTime = seconds * timeScale;
        time += frameDeltaTime;
        unscaledTime += seconds;
    }
}

/// <summary>The host's clock. Inside FixedUpdate, deltaTime is the physics step.</summary>
public static class Time
{
    static TimeState State => EngineHost.Require().time;

    /// <summary>Scaled seconds of this frame (of this physics step inside FixedUpdate).</summary>
    public static float deltaTime => State.deltaTime;

    public static float unscaledDeltaTime => State.unscaledDeltaTime;

    /// <summary>Seconds per physics step: 0.02.</summary>
    public static float fixedDeltaTime
    {
        get => State.fixedDeltaTime;
        set => State.fixedDeltaTime = value > 0f ? value : State.fixedDeltaTime;
    }

    /// <summary>Scale of game time; 0 freezes physics and timed waits.</summary>
    public static float timeScale
    {
        get => State.timeScale;
        set => State.timeScale = value >= 0f ? value : 0f;
    }

    /// <summary>Scaled seconds since the host started.</summary>
    public static float time => (float)State.time;

    public static float unscaledTime => (float)State.unscaledTime;

    public static float fixedTime => (float)State.fixedTime;
    /// <summary>Physics steps the host has run so far: names the step under way inside FixedUpdate.</summary>
    public static long fixedStepCount => State.fixedStepCount;

    public static int frameCount => (int)State.frameCount;

    public static bool inFixedTimeStep => State.inFixedStep;
}
