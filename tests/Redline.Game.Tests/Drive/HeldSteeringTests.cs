using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Content;
using Redline.Engine;
using Xunit.Abstractions;

namespace Redline.Game.Tests.Drive;

/// <summary>
/// The steering key held through a bend in a real level, pressed as a player presses it: the car turns and
/// comes out of it straight, at any frame rate, on the throttle or off it.
/// </summary>
public sealed class HeldSteeringTests : IDisposable
{
    readonly ITestOutputHelper output;
    readonly EngineHost host;

    public HeldSteeringTests(ITestOutputHelper output)
    {
        this.output = output;
        MusicManager.instance = null;
        host = new EngineHost(GameContent.CreateCatalog()) { preferences = new MemoryPreferenceStore() };
        host.MakeCurrent();
        Mixer.Paused = false;
        Time.timeScale = 1f;
    }

    public void Dispose()
    {
        VirtualInput.ReleaseAll();
        host.Dispose();
        MusicManager.instance = null;
    }

    public static TheoryData<int, int, bool> CarsFrameRatesAndThrottle()
    {
        var data = new TheoryData<int, int, bool>();
        for (var car = 0; car < ContentData.Cars.Length; car++)
            foreach (var fps in new[] { 30, 60, 144 })
            {
                data.Add(car, fps, true);
                data.Add(car, fps, false);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(CarsFrameRatesAndThrottle))]
    public void RightHeldForASecond_At65Kph_InTheMeadowsFirstBend_TurnsTheCar_WithoutSpinningIntoTheWall(int carNumber, int fps, bool throttle)
    {
        var frame = 1f / fps;
        Prefs.SetInt(PlayerProfile.selectedCar, carNumber);
        Prefs.SetInt(PlayerProfile.Activity, 0);
        SceneManager.LoadScene("Env0");
        for (var f = 0; !(GameManager.Instance is { } race && race.timeLeftText is not null && !race.countdownFlag); f++)
        {
            Assert.True(f < fps * 20, "the race did not start");
            host.Step(frame);
        }
        var car = GameManager.Instance!.RR!;
        var body = car.GetComponent<Rigidbody>()!;
        // The rivals are parked: a nose in the back of a car slowing for the bend is another matter.
        foreach (var rival in GameObject.FindGameObjectsWithTag("AI")) rival.SetActive(false);
        var nodes = GameObject.FindWithTag("path")!.GetComponent<trackWaypoints>()!.nodes;
        var track = ContentData.Track("Meadow");
        var barrier = track.width / 2f + track.runoff;
        float Kph() => body.velocity.Length() * 3.6f;

        // Down the start straight on the arrows, held near 65 km/h and kept to the middle of the road with small
        // steering presses, to where the road starts to bend right.
        var input = car.GetComponent<inputManager>()!;
        for (var f = 0; car.transform.position.Z < 90f; f++)
        {
            Assert.True(f < fps * 40, "the car did not reach the bend");
            VirtualInput.SetKey(KeyCode.UpArrow, Kph() < 64f);
            VirtualInput.SetKey(KeyCode.DownArrow, Kph() > 67f);
            var aim = car.transform.InverseTransformPoint(nodes[(input.currentNode + 4) % nodes.Count].position);
            VirtualInput.SetKey(KeyCode.RightArrow, aim.X > 0.4f);
            VirtualInput.SetKey(KeyCode.LeftArrow, aim.X < -0.4f);
            host.Step(frame);
        }
        VirtualInput.SetKey(KeyCode.LeftArrow, false);
        VirtualInput.SetKey(KeyCode.RightArrow, false);
        VirtualInput.SetKey(KeyCode.DownArrow, false);
        VirtualInput.SetKey(KeyCode.UpArrow, throttle);
        var entry = Kph();
        var entryOffset = OffCentre(nodes, car.transform.position);
        Assert.InRange(entry, 60f, 70f);

        // Right held for a second, then let go for a second.
        var heading = Heading(car);
        float turned = 0f, worstSlip = 0f, inside = 0f, outside = 0f, worstJolt = 0f;
        VirtualInput.SetKey(KeyCode.RightArrow, true);
        for (var f = 0; f < 2 * fps; f++)
        {
            if (f == fps)
            {
                VirtualInput.SetKey(KeyCode.RightArrow, false);
                turned = Angle(Heading(car), heading);
            }
            var before = Kph();
            host.Step(frame);
            worstSlip = MathF.Max(worstSlip, CorneringTests.BodySlip(body, car.transform));
            var offset = OffCentre(nodes, car.transform.position);
            inside = MathF.Max(inside, offset);
            outside = MathF.Max(outside, -offset);
            worstJolt = MathF.Max(worstJolt, before - Kph());
        }
        var yaw = MathF.Abs(body.angularVelocity.Y) * Mathf.Rad2Deg;
        output.WriteLine($"{car.carName} at {fps} frames/s, {(throttle ? "on" : "off")} the throttle, in at {entry:F0} km/h, {entryOffset:F1} m off the centre line: turned {turned:F0} degrees, body up to {worstSlip:F1} degrees off its path, up to {inside:F1} m inside the centre line and {outside:F1} m outside it, {yaw:F1} degrees/s of yaw at the end");
        Assert.True(turned > 10f, $"{car.carName} hardly turned ({turned:F0} degrees)");
        Assert.True(worstSlip < 6f, $"{car.carName} slid {worstSlip:F0} degrees off its path");
        Assert.True(yaw < 8f, $"{car.carName} still turns at {yaw:F0} degrees/s a second after the key was let go");
        // Clear of the inside barrier (the car is about 2 m wide), and nothing hit.
        Assert.True(inside < barrier - 2f, $"{car.carName} ran {inside:F1} m inside the centre line, the barrier stands at {barrier:F1} m");
        Assert.True(worstJolt < 1f, $"{car.carName} lost {worstJolt:F1} km/h in one frame: it hit something");
    }

    /// <summary>Degrees of heading on the ground, clockwise from +z.</summary>
    static float Heading(controller car)
    {
        var forward = car.transform.forward;
        return MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg;
    }

    static float Angle(float to, float from) => (to - from + 540f) % 360f - 180f;

    /// <summary>Metres on the ground from the driving line through the nodes, positive to its right.</summary>
    static float OffCentre(List<Transform> nodes, Vector3 position)
    {
        var p = new Vector2(position.X, position.Z);
        var best = float.PositiveInfinity;
        for (var i = 0; i < nodes.Count; i++)
        {
            var a3 = nodes[i].position;
            var b3 = nodes[(i + 1) % nodes.Count].position;
            var a = new Vector2(a3.X, a3.Z);
            var ab = new Vector2(b3.X, b3.Z) - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            var d = p - (a + t * ab);
            if (d.Length() >= MathF.Abs(best)) continue;
            // Right of the line when the offset turns clockwise from the road's direction (x right, z forward).
            best = ab.Y * d.X - ab.X * d.Y >= 0f ? d.Length() : -d.Length();
        }
        return best;
    }
}
