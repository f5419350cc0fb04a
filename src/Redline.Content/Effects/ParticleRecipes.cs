using Redline.Engine;

namespace Redline.Content.Effects;

/// <summary>
/// Every particle effect of the game, one recipe each: the emitter it puts on an object, with the values a
/// designer tunes. What switches an effect on and how hard it emits is the game's (carEffects, SurfaceEffects).
/// </summary>
public static class ParticleRecipes
{
    /// <summary>Tyre smoke behind a rear wheel while the car drifts or spins its wheels; left in the world to spread and fade.</summary>
    public static ParticleSystem TyreSmoke(GameObject at)
    {
        var ps = at.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = true;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.startLifetime = 0.9f;
        ps.startSpeed = 1.6f;
        ps.startSize = 0.7f;
        ps.endSizeMultiplier = 3.2f;
        ps.startColor = new Color(0.86f, 0.86f, 0.86f, 0.55f);
        ps.endColor = new Color(0.8f, 0.8f, 0.82f, 0f);
        ps.coneAngle = 35f;
        ps.shapeRadius = 0.15f;
        ps.drag = 1.2f;
        ps.gravityModifier = -0.03f;
        ps.maxParticles = 1800;
        return ps;
    }

    /// <summary>The nitro flame at an exhaust tip: short, bright, added light that cools from orange to blue; it rides with the car.</summary>
    public static ParticleSystem NitroFlame(GameObject at)
    {
        var ps = at.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = true;
        ps.simulationSpace = ParticleSystemSimulationSpace.Local;
        ps.emissionRate = 220f;
        ps.startLifetime = 0.26f;
        ps.startSpeed = 8f;
        ps.startSize = 0.5f;
        ps.endSizeMultiplier = 0.35f;
        ps.startColor = new Color(1f, 0.62f, 0.18f, 1f);
        ps.endColor = new Color(0.25f, 0.35f, 1f, 0f);
        ps.coneAngle = 7f;
        ps.additive = true;
        ps.maxParticles = 120;
        return ps;
    }

    /// <summary>Dust thrown up behind a rear tyre on grass, sand, snow or gravel; it falls back as it spreads.</summary>
    public static ParticleSystem SurfaceDust(GameObject at)
    {
        var ps = at.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = true;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.startLifetime = 0.8f;
        ps.startSpeed = 3f;
        ps.startSize = 0.45f;
        ps.endSizeMultiplier = 2.6f;
        ps.coneAngle = 30f;
        ps.shapeRadius = 0.2f;
        ps.drag = 1.6f;
        ps.gravityModifier = 0.35f;
        ps.maxParticles = 700;
        return ps;
    }

    /// <summary>The sandbox's chimney of smoke, always on.</summary>
    public static ParticleSystem SandboxSmoke(GameObject at)
    {
        var ps = at.AddComponent<ParticleSystem>();
        ps.emissionRate = 40f;
        ps.startLifetime = 2.5f;
        ps.startSpeed = 2.5f;
        ps.startSize = 0.8f;
        ps.endSizeMultiplier = 3f;
        ps.startColor = new Color(0.85f, 0.85f, 0.88f, 0.8f);
        ps.endColor = new Color(0.6f, 0.6f, 0.65f, 0f);
        ps.coneAngle = 15f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        return ps;
    }
}
