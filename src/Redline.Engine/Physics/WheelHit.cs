using System.Numerics;

namespace Redline.Engine.Physics;

/// <summary>A wheel's ground contact in the last physics step.</summary>
public struct WheelHit
{
    /// <summary>Longitudinal slip: (rim speed − ground speed) / ground speed, with a low-speed floor; −1 is a locked wheel.</summary>
    public float forwardSlip;
    /// <summary>Lateral slip: the sideways share of the contact velocity, positive when the contact slides to the wheel's right.</summary>
    public float sidewaysSlip;
    /// <summary>The suspension's force on the car, newtons (the wheel's load).</summary>
    public float force;
    public Vector3 point;
    public Vector3 normal;
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    public Collider? collider;
}
