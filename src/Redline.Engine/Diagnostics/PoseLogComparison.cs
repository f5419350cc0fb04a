/*
 * Walks two pose logs line by line and stops at the first pair that is not identical text, so
 * later differences are never looked at. Compare counts the equal lines and builds the one result
 * object. If a run ends early, Locate fills in where the other goes on; if two lines differ,
 * Describe decides whether they are about the same thing and, if so, decodes their hexadecimal
 * values. Both rely on Split for the line layout, which must stay in step with what PoseLog
 * writes.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;

namespace Redline.Engine.Diagnostics;

/// <summary>Reads two <see cref="PoseLog"/> files side by side and names the first place they part.</summary>
public sealed class PoseLogComparison
{
    /// <summary>The fields of a line after its step, stage and body index, in the order <see cref="PoseLog"/> writes them.</summary>
    public static readonly string[] fields =
    {
        "position.x", "position.y", "position.z",
        "rotation.x", "rotation.y", "rotation.z", "rotation.w",
        "velocity.x", "velocity.y", "velocity.z",
        "angularVelocity.x", "angularVelocity.y", "angularVelocity.z",
        "force.x", "force.y", "force.z",
        "torque.x", "torque.y", "torque.z",
    };

    /// <summary>The fields of a wheel's line after the suspension rays.</summary>
    public static readonly string[] rayFields =
    {
        "extension", "hit.x", "hit.y", "hit.z", "normal.x", "normal.y", "normal.z", "motorTorque", "brakeTorque", "steerAngle",
    };

    /// <summary>The fields of a wheel's line after its tyre was solved.</summary>
    public static readonly string[] tyreFields =
    {
        "spin", "impulse.x", "impulse.y", "impulse.z", "lateImpulse.x", "lateImpulse.y", "lateImpulse.z", "at.x", "at.y", "at.z",
    };

    /// <summary>Lines both runs wrote alike.</summary>
    public long sameLines;
    /// <summary>True when both files hold the same lines.</summary>
    public bool same;
    /// <summary>The physics step of the first line that differs, or -1.</summary>
    public int step = -1;
    /// <summary>
    /// Empty while the runs are alike. When the two lines name different stages, this holds the
    /// first run's.
    /// </summary>
    public string stage = "";
    /// <summary>
    /// The text after " # " on that line, or the bare index when the line carries no name.
    /// </summary>
    public string body = "";
    /// <summary>The fields that differ on that line, with both values.</summary>
    public readonly List<string> differences = new();
    /// <summary>What happened, for the console.</summary>
    public string report = "";

    public static PoseLogComparison Compare(TextReader a, TextReader b)
    {
        var result = new PoseLogComparison();
        while (true)
        {
            var la = a.ReadLine();
            var lb = b.ReadLine();
            // Must come before the equality test: two nulls are equal too, so the loop would count
            // lines forever at the end of both files.
            if (la is null && lb is null)
            {
                result.same = true;
                result.report = $"the runs are alike: {result.sameLines} lines";
                return result;
            }
            if (la == lb)
            {
                result.sameLines++;
                continue;
            }
            if (la is null || lb is null)
            {
                // At most one of the two is null here, so the other is the first line that only
                // the longer run has.
                var longer = la is null ? lb! : la;
                result.Locate(longer);
                result.report = $"the {(la is null ? "first" : "second")} run ends after {result.sameLines} alike lines; the other goes on at step {result.step} {result.stage}, body {result.body}";
                return result;
            }
            result.Describe(la, lb);
            return result;
        }
    }

    public static PoseLogComparison Compare(string pathA, string pathB)
    {
        using var a = new StreamReader(pathA);
        using var b = new StreamReader(pathB);
        return Compare(a, b);
    }

    /// <summary>
    /// TryParse writes step even when it fails, leaving 0, so -1 survives only on a line without
    /// any leading parts.
    /// </summary>
    void Locate(string line)
    {
        var (head, _) = Split(line);
        if (head.Length >= 1) int.TryParse(head[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out step);
        if (head.Length >= 2) stage = head[1];
        body = Name(line, head);
    }

    void Describe(string la, string lb)
    {
        var (ha, va) = Split(la);
        var (hb, vb) = Split(lb);
        Locate(la);
        var text = new StringBuilder();
        // Values are paired by position, which means something only for the same step, stage and
        // index. Otherwise both lines are quoted whole and differences stays empty.
        if (ha.Length < 3 || hb.Length < 3 || ha[0] != hb[0] || ha[1] != hb[1] || ha[2] != hb[2])
        {
            text.Append(CultureInfo.InvariantCulture, $"after {sameLines} alike lines the runs log other things:\n  first:  {la}\n  second: {lb}");
            report = text.ToString();
            return;
        }
        // The stage decides what a position means: value 3 is hit.z for rays, impulse.z for tyres
        // and rotation.x for a body.
        var names = stage switch { "rays" => rayFields, "tyres" => tyreFields, _ => fields };
        var subject = stage is "rays" or "tyres" ? "wheel" : "body";
        text.Append(CultureInfo.InvariantCulture, $"first difference at physics step {step}, stage {stage}, {subject} {ha[2]} ({body}), after {sameLines} alike lines:");
        // Stops at the shortest of the three lengths, so a truncated line is compared as far as it
        // goes. Lines differing only in the object name give a heading without fields.
        for (var i = 0; i < Math.Min(va.Length, vb.Length) && i < names.Length; i++)
        {
            // Compares the hexadecimal text, not the floats, so 0 and -0 differ while NaNs with
            // equal bits match.
            if (va[i] == vb[i]) continue;
            var x = Value(va[i]);
            var y = Value(vb[i]);
            // Neighbouring floats of one sign have bit patterns one apart: 3f800000 against
            // 3f800001 gives 1. The subtraction is done in long because the difference of two ints
            // can overflow int.
            var ulps = Math.Abs((long)(int)BitConverter.SingleToUInt32Bits(x) - (int)BitConverter.SingleToUInt32Bits(y));
            var line = string.Create(CultureInfo.InvariantCulture, $"{names[i]}: {x:R} against {y:R} ({ulps} ulp)");
            differences.Add(line);
            text.Append("\n  ").Append(line);
        }
        report = text.ToString();
    }

    /// <summary>
    /// Cuts the name off first, since it may contain spaces. "12 solver 3 3f800000 # Red Car" gives
    /// the head 12, solver, 3 and one value; a shorter line gives only a head.
    /// </summary>
    static (string[] head, string[] values) Split(string line)
    {
        var hash = line.IndexOf(" # ", StringComparison.Ordinal);
        var parts = (hash >= 0 ? line[..hash] : line).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var head = parts.Length >= 3 ? parts[..3] : parts;
        var values = parts.Length > 3 ? parts[3..] : Array.Empty<string>();
        return (head, values);
    }

    static string Name(string line, string[] head)
    {
        var hash = line.IndexOf(" # ", StringComparison.Ordinal);
        return hash >= 0 ? line[(hash + 3)..] : head.Length >= 3 ? head[2] : "";
    }

    /// <summary>
    /// Text that is not a 32-bit hexadecimal number becomes NaN, so a damaged field is still
    /// reported instead of throwing.
    /// </summary>
    static float Value(string hex)
        => uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var bits) ? BitConverter.UInt32BitsToSingle(bits) : float.NaN;
}
