/*
 * Checks particle counts over simulated time: emission rate, the effects switch, stopping and the
 * pool limit. Smoke builds a configured system on the current host, and host.Run advances it, so
 * expected counts follow from rate times seconds with one particle of slack.
 */
using System;
using Redline.Engine;

namespace Redline.Engine.Tests.Rendering;

public class ParticleSystemTests : IDisposable
{
    readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    static ParticleSystem Smoke(float rate, float lifetime = 5f, int max = 1000)
    {
        var go = new GameObject("smoke");
        // The object stays inactive while it is configured, so the system first becomes active
        // with these values and not its defaults.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.emissionRate = rate;
        ps.startLifetime = lifetime;
        ps.randomness = 0f;
        ps.maxParticles = max;
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void RateTenPerSecond_ForOneSecond_EmitsAboutTen()
    {
        var ps = Smoke(10f);
        host.Run(1f);
        Assert.InRange(ps.particleCount, 9, 11);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void EffectsOff_ParticlesStandStill_AndGoOnWhenBackOn()
    {
        host.render.simulateEffects = false;
        var ps = Smoke(10f);
        host.Run(1f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying);

        host.render.simulateEffects = true;
        host.Run(1f);
        // Still about 10 and not 20: the second spent with effects off is not made up afterwards.
        Assert.InRange(ps.particleCount, 9, 11);
    }

    [Fact]
    public void Stop_EndsEmission_WhileLiveParticlesFinish()
    {
        var ps = Smoke(50f, lifetime: 1f);
        host.Run(0.5f);
        var live = ps.particleCount;
        Assert.InRange(live, 24, 26);

        ps.Stop();
        Assert.False(ps.isPlaying);
        host.Run(0.25f);
        // The oldest particle is at most 0.75 s old here, below the 1 s lifetime, so none may have
        // gone yet.
        Assert.Equal(live, ps.particleCount);
        host.Run(1f);
        Assert.Equal(0, ps.particleCount);

        var emission = ps.emission;
        // The rate set through this local has to reach the system: 100 per second for 0.5 s gives
        // about 50, where the old rate would give 25.
        emission.rateOverTime = 100f;
        ps.Play();
        host.Run(0.5f);
        Assert.InRange(ps.particleCount, 49, 51);
    }

    [Fact]
    public void Pool_NeverGrowsPastMaxParticles()
    {
        var ps = Smoke(2000f, max: 64);
        // The rate asks for about 2000 particles within their 5 s lifetime, so the limit of 64 is
        // what stops growth.
        host.Run(1f);
        Assert.Equal(64, ps.particleCount);
        Assert.Equal(64, ps.particles.Length);
    }
}
