using System;

namespace Redline.Engine.Physics;

/// <summary>
/// A tyre's grip in one direction as a function of slip: a rise from 0 to the extremum, a fall to the
/// asymptote, flat after it. The force is Evaluate(slip) × stiffness × wheel load.
/// </summary>
[Serializable]
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        this.extremumSlip = extremumSlip;
        this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip;
        this.asymptoteValue = asymptoteValue;
        this.stiffness = stiffness;
    }

    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>The curve's value at the slip's magnitude (stiffness not applied).</summary>
    public readonly float Evaluate(float slip)
    {
        var s = MathF.Abs(slip);
        var ext = MathF.Max(extremumSlip, 1e-4f);
        if (s <= ext)
        {
            // Rises with a finite slope at zero, so a small slip already grips, and flattens into the peak.
            var t = s / ext;
            return extremumValue * t * (2f - t);
        }
        var asym = MathF.Max(asymptoteSlip, ext + 1e-4f);
        if (s >= asym) return asymptoteValue;
        var u = (s - ext) / (asym - ext);
        u = u * u * (3f - 2f * u);
        return extremumValue + (asymptoteValue - extremumValue) * u;
    }

    /// <summary>The largest value the curve reaches.</summary>
    public readonly float peakValue => MathF.Max(extremumValue, asymptoteValue);

    public override readonly string ToString()
        => $"extremum ({extremumSlip}, {extremumValue}), asymptote ({asymptoteSlip}, {asymptoteValue}), stiffness {stiffness}";
}
