/*
 * Turns linear progress into eased progress through one stateless switch over the curve kinds.
 * Every curve starts at 0 and ends at 1, up to float rounding.
 */
using System;

namespace Redline.Engine.Tween;

public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InBack, OutBack, InOutBack,
    OutBounce,
}

public static class Easing
{
    /// <summary>Maps progress 0..1 to eased progress (Back overshoots).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Mathf.Clamp01(t);
        const float back = 1.70158f;
        switch (ease)
        {
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // The In curve squeezed into the first half, then its mirror image; both meet at 0.5.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) * 0.5f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) * 0.5f;
            case Ease.InBack: return (back + 1f) * t * t * t - back * t * t;
            case Ease.OutBack:
            {
                // u runs from -1 to 0, so the curve passes 1 and settles back: t = 0.5 gives about
                // 1.088.
                var u = t - 1f;
                return 1f + (back + 1f) * u * u * u + back * u * u;
            }
            case Ease.InOutBack:
            {
                // The larger constant widens the overshoot for the half-length curves: t = 0.25
                // gives about -0.1.
                const float c = back * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * ((c + 1f) * 2f * t - c) * 0.5f
                    : (MathF.Pow(2f * t - 2f, 2f) * ((c + 1f) * (t * 2f - 2f) + c) + 2f) * 0.5f;
            }
            case Ease.OutBounce:
            {
                // Four parabolas; n equals d squared, so the first reaches 1 at t = 1/d. Each
                // later branch recentres t on its own arc, whose lowest point is the added
                // constant, such as 0.75.
                const float n = 7.5625f, d = 2.75f;
                if (t < 1f / d) return n * t * t;
                if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
                if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
                t -= 2.625f / d;
                return n * t * t + 0.984375f;
            }
            // Linear and undefined enum values return the clamped progress.
            default: return t;
        }
    }
}
