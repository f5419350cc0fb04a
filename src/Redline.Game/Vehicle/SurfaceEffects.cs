using System;
using Redline.Engine;

namespace Redline.Game.Vehicle;

/// <summary>
/// What the ground does to a car's look and sound: off the road the wheels throw up dust or grass in the
/// surface's colour, more the faster the car goes; on a kerb the tyres rumble. Every race car has it.
/// </summary>
public class SurfaceEffects : Behaviour
{
    /// <summary>Designer: dust emitters behind the wheels, playOnAwake off, world space.</summary>
    public ParticleSystem[] dust = Array.Empty<ParticleSystem>();
    /// <summary>Designer: the kerb rumble, a looping 3D source on the car.</summary>
    public AudioSource? rumble;

    public float dustFromKPH = 8f;
    /// <summary>Dust particles per second per km/h.</summary>
    public float dustPerKPH = 2.5f;
    public float rumbleFromKPH = 12f;

    /// <summary>A wheel stands off the road, or on a kerb, at the last physics step.</summary>
    public bool offRoad, onKerb;
    public bool dusting, rumbling;

    controller? car;
    Rigidbody? body;

    public override void Start()
    {
        car = GetComponent<controller>();
        body = GetComponent<Rigidbody>();
        foreach (var system in dust) system?.Stop();
        rumble?.Stop();
    }

    public override void FixedUpdate()
    {
        if (car is null) return;
        offRoad = onKerb = false;
        TrackSurface? ground = null;
        var wheels = car.wheels;
        for (var k = 0; k < wheels.Length; k++)
        {
            var wheel = wheels[k];
            if (wheel is null) continue;
            var kind = TrackSurface.Under(wheel, out var surface);
            if (kind == SurfaceKind.offRoad)
            {
                offRoad = true;
                ground = surface;
            }
            else if (kind == SurfaceKind.kerb) onKerb = true;
        }
        var kph = car.KPH;
        var moving = body is null || !body.isKinematic;

        var wantDust = moving && offRoad && kph > dustFromKPH;
        if (wantDust != dusting)
        {
            dusting = wantDust;
            foreach (var system in dust)
            {
                if (system is null) continue;
                if (wantDust)
                {
                    if (ground is not null) system.startColor = ground.dust;
                    system.endColor = system.startColor.WithAlpha(0f);
                    system.Play();
                }
                else system.Stop();
            }
        }
        if (dusting)
            foreach (var system in dust)
                if (system is not null) system.emissionRate = kph * dustPerKPH;

        var wantRumble = moving && onKerb && kph > rumbleFromKPH;
        if (rumble is not null)
        {
            if (wantRumble != rumbling)
            {
                if (wantRumble) rumble.Play();
                else rumble.Stop();
            }
            if (wantRumble) rumble.pitch = 0.7f + kph / 250f;
        }
        rumbling = wantRumble;
    }
}
