using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Text;

namespace Redline.Engine.Diagnostics;

/// <summary>
/// Writes every moving body's state at each stage of every physics step, bit for bit, so two runs of the same
/// race can be compared step by step (Redline.Bench posecompare): the first line that differs names the step,
/// the stage and the body where the two runs part.
/// </summary>
/// <remarks>
/// One line per body and stage: <c>STEP STAGE INDEX</c>, then the position, rotation, velocity, angular velocity
/// and the force and torque gathered for the step, as the hexadecimal bits of each float, then <c>#</c> and the
/// body's object name. The stages are <c>forces</c> (what the game's code asked for before the step),
/// <c>pushes</c> (after those forces went into the velocities), <c>wheels</c> (after the wheels' tyre and spring pushes), <c>solver</c> (after the rigid-body solver) and
/// <c>done</c> (after the late wheel pushes and the drag, as the transforms now stand). Between them the wheels'
/// lines (see <see cref="Wheels"/>) show which part of a step parted first.
/// </remarks>
public sealed class PoseLog : IDisposable
{
    readonly TextWriter writer;
    readonly StringBuilder line = new(256);
    public int step;

    public PoseLog(TextWriter writer) => this.writer = writer;

    public static PoseLog Create(string path) => new(new StreamWriter(path, false, new UTF8Encoding(false), 1 << 16));

    internal void Stage(string stage, IReadOnlyList<Rigidbody> bodies)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.body;
            if (body is null || rb.isKinematic) continue;
            line.Clear();
            line.Append(step).Append(' ').Append(stage).Append(' ').Append(i);
            Vector3 p = body.Position;
            Quaternion q = body.Orientation;
            Vector3 v = body.Velocity;
            Vector3 w = body.AngularVelocity;
            Put(p.X); Put(p.Y); Put(p.Z);
            Put(q.X); Put(q.Y); Put(q.Z); Put(q.W);
            Put(v.X); Put(v.Y); Put(v.Z);
            Put(w.X); Put(w.Y); Put(w.Z);
            var f = rb.accumulatedForce;
            var t = rb.accumulatedTorque;
            Put(f.X); Put(f.Y); Put(f.Z);
            Put(t.X); Put(t.Y); Put(t.Z);
            line.Append(" # ").Append(rb.gameObject.name);
            writer.WriteLine(line);
        }
    }

    /// <summary>
    /// Each wheel's state, after the suspension rays (<c>rays</c>: extension, hit point, hit normal, the
    /// controls it was given) or after its tyre was solved (<c>tyres</c>: spin, the push and the late push).
    /// </summary>
    internal void Wheels(string stage, IReadOnlyList<WheelCollider> wheels)
    {
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.grounded && stage == "rays" && w.owner?.body is null) continue;
            line.Clear();
            line.Append(step).Append(' ').Append(stage).Append(' ').Append(i);
            if (stage == "rays")
            {
                Put(w.extension);
                Put(w.hit.point.X); Put(w.hit.point.Y); Put(w.hit.point.Z);
                Put(w.hit.normal.X); Put(w.hit.normal.Y); Put(w.hit.normal.Z);
                Put(w.motorTorque); Put(w.brakeTorque); Put(w.steerAngle);
            }
            else
            {
                Put(w.spin);
                Put(w.impulse.X); Put(w.impulse.Y); Put(w.impulse.Z);
                Put(w.lateImpulse.X); Put(w.lateImpulse.Y); Put(w.lateImpulse.Z);
                Put(w.impulsePoint.X); Put(w.impulsePoint.Y); Put(w.impulsePoint.Z);
            }
            line.Append(" # ").Append(w.gameObject.name).Append(" of ").Append(w.owner?.gameObject.name ?? "-");
            writer.WriteLine(line);
        }
    }

    void Put(float value) => line.Append(' ').Append(BitConverter.SingleToUInt32Bits(value).ToString("x8", CultureInfo.InvariantCulture));

    internal void EndStep() => step++;

    public void Dispose() => writer.Dispose();
}
