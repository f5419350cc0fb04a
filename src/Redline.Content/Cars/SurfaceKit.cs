/*
 * Hangs a holder object with two dust emitters and a looping kerb sound under a car, then hands
 * them to a SurfaceEffects component on the car itself.
 */
using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Cars;

/// <summary>Gives a race car its surface effects: a dust emitter behind each rear wheel and a kerb rumble.</summary>
public static class SurfaceKit
{
    public static SurfaceEffects Equip(GameObject car)
    {
        // A car already equipped gets its existing component back, so a second call adds no second
        // set of emitters.
        var existing = car.GetComponent<SurfaceEffects>();
        if (existing is not null) return existing;
        var c = car.GetComponent<controller>();
        var fx = new GameObject("surface effects", car.transform);
        // Half the track and half the wheelbase place the rear wheels about the car's origin: a
        // wheelBase of 2.6 gives z = -1.3. Without a controller, fixed figures stand in.
        var half = c is not null ? c.realTrack * 0.5f : 0.75f;
        var rearZ = c is not null ? -0.5f * c.wheelBase : -1.3f;
        var dust = new ParticleSystem[2];
        for (var i = 0; i < 2; i++)
        {
            var side = i == 0 ? -1f : 1f;
            var puff = new GameObject(side < 0 ? "dust left" : "dust right", fx.transform);
            puff.transform.localPosition = new Vector3(side * half, 0.1f, rearZ - 0.2f);
            // Thrown up and back from the tyre.
            puff.transform.localRotation = Quat.Euler(-35f, 180f, 0f);
            dust[i] = ParticleRecipes.SurfaceDust(puff);
        }
        var sound = new GameObject("kerb rumble", fx.transform).AddComponent<AudioSource>();
        sound.clip = SoundBank.Rumble;
        sound.loop = true;
        sound.playOnAwake = false;
        sound.spatialBlend = 1f;
        sound.minDistance = 5f;
        sound.volume = 0.7f;
        var effects = car.AddComponent<SurfaceEffects>();
        effects.dust = dust;
        effects.rumble = sound;
        return effects;
    }
}
