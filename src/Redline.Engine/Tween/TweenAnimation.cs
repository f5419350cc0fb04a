using System.Numerics;

namespace Redline.Engine.Tween;

public enum TweenKind
{
    /// <summary>Alpha of a CanvasGroup on the object (added if missing): fades every graphic below it.</summary>
    Alpha,
    /// <summary>RectTransform.anchoredPosition (x, y of from/to).</summary>
    AnchoredPosition,
    /// <summary>Transform.localPosition.</summary>
    LocalPosition,
    /// <summary>Transform.position (world).</summary>
    Position,
    /// <summary>Transform.localScale.</summary>
    Scale,
    /// <summary>Transform.localEulerAngles in degrees.</summary>
    Rotation,
    /// <summary>Colour of the Graphic on the object, from <see cref="TweenAnimation.fromColor"/> to <see cref="TweenAnimation.toColor"/>.</summary>
    Color,
}

public enum TweenLoop { None, Restart, PingPong }

/// <summary>
/// A designer-made animation of its object: after <see cref="startDelay"/> it moves a value from
/// <see cref="from"/> to <see cref="to"/> over <see cref="duration"/> seconds. Tweens with the same
/// <see cref="id"/> can be restarted or played backwards together through <see cref="Tween"/>.
/// </summary>
public sealed class TweenAnimation : SwitchableComponent
{
    public string id = "";
    public TweenKind kind = TweenKind.Alpha;
    /// <summary>Seconds to wait after a restart (or a play backwards) before moving.</summary>
    public float startDelay;
    public float duration = 1f;
    public Ease easing = Ease.OutQuad;
    /// <summary>Start and end value; alpha uses x only, anchored position x and y.</summary>
    public Vector3 from;
    public Vector3 to = Vector3.One;
    public Color fromColor = Color.white;
    public Color toColor = Color.white;
    public bool playOnEnable = true;
    public TweenLoop loop = TweenLoop.None;
    /// <summary>Runs on unscaled time, so it plays while the game is paused by time scale 0.</summary>
    public bool ignoreTimeScale;
    /// <summary>Fired when a forward play reaches its end.</summary>
    public EventList onComplete = new();
    /// <summary>Fired when a backward play reaches the start.</summary>
    public EventList onRewind = new();

    float elapsed;      // seconds of motion done, 0..duration
    float delayLeft;
    int direction = 1;  // 1 forward, -1 backwards
    bool playing;
    bool registeredId;
    string registeredAs = "";

    public bool isPlaying => playing;
    public bool isBackwards => direction < 0;
    /// <summary>Progress of the motion, 0 at the start value and 1 at the end value.</summary>
    public float progress => duration > 0f ? Mathf.Clamp01(elapsed / duration) : (elapsed > 0f ? 1f : 0f);

    /// <summary>Plays from the start value after the start delay.</summary>
    public void Restart()
    {
        elapsed = 0f;
        direction = 1;
        delayLeft = startDelay;
        playing = true;
        Apply();
    }

    /// <summary>Plays forward from where it stands (after the start delay).</summary>
    public void PlayForward()
    {
        direction = 1;
        delayLeft = startDelay;
        playing = true;
    }

    /// <summary>Plays from where it stands back to the start value, after the start delay.</summary>
    public void PlayBackwards()
    {
        direction = -1;
        delayLeft = startDelay;
        playing = true;
    }

    public void Pause() => playing = false;

    /// <summary>Jumps to the end (or, backwards, the start) and fires the matching event.</summary>
    public void Complete()
    {
        elapsed = direction > 0 ? duration : 0f;
        Apply();
        Finish();
    }

    /// <summary>Stops and puts the value back to the start.</summary>
    public void Rewind()
    {
        playing = false;
        elapsed = 0f;
        direction = 1;
        Apply();
    }

    protected internal override void OnEngineEnable()
    {
        host?.tweens.Add(this);
        registeredAs = id;
        registeredId = true;
        if (playOnEnable) Restart();
    }

    protected internal override void OnEngineDisable()
    {
        if (registeredId) host?.tweens.Remove(this, registeredAs);
        registeredId = false;
        playing = false;
    }

    internal void Tick(float deltaTime, float unscaledDeltaTime)
    {
        if (!playing) return;
        var dt = ignoreTimeScale ? unscaledDeltaTime : deltaTime;
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        elapsed += dt * direction;
        var done = false;
        if (elapsed >= duration)
        {
            if (loop == TweenLoop.Restart) elapsed = duration > 0f ? elapsed % duration : 0f;
            else if (loop == TweenLoop.PingPong) { elapsed = duration - (elapsed - duration); direction = -1; }
            else { elapsed = duration; done = direction > 0; }
        }
        else if (elapsed <= 0f)
        {
            if (loop == TweenLoop.PingPong && direction < 0) { elapsed = -elapsed; direction = 1; }
            else { elapsed = 0f; done = direction < 0; }
        }
        Apply();
        if (done) Finish();
    }

    void Finish()
    {
        playing = false;
        if (direction > 0) onComplete.Invoke();
        else onRewind.Invoke();
    }

    void Apply()
    {
        if (isDestroyed) return;
        var t = Easing.Evaluate(easing, progress);
        var v = from + (to - from) * t;
        switch (kind)
        {
            case TweenKind.Alpha:
                var group = gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
                group.alpha = v.X;
                break;
            case TweenKind.AnchoredPosition:
                var rt = gameObject.GetComponent<RectTransform>();
                if (rt is not null) rt.anchoredPosition = new Vector2(v.X, v.Y);
                break;
            case TweenKind.LocalPosition:
                transform.localPosition = v;
                break;
            case TweenKind.Position:
                transform.position = v;
                break;
            case TweenKind.Scale:
                transform.localScale = v;
                break;
            case TweenKind.Rotation:
                transform.localEulerAngles = v;
                break;
            case TweenKind.Color:
                var g = gameObject.GetComponent<Graphic>();
                if (g is not null) g.color = Color.LerpUnclamped(fromColor, toColor, t);
                break;
        }
    }
}
