/*
 * Checks how ParticleEmitter spawns, moves and retires particles. Some tests call Step with chosen
 * times, so the emitter's clock is known exactly; others run the host's frames, so the normal
 * frame update does the work. Make builds the emitters that are set up by hand, while
 * EffectPresets.Build supplies the named effects.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Morvela3D;
using Xunit;

namespace Tests.Rendering;

public class ParticleTests : EngineTest
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so each one starts from the same random
    /// sequence.
    /// </summary>
    public ParticleTests() => Rng.SetSeed(1234);

    /// <summary>
    /// The object stays inactive while setup runs, so the emitter first becomes active with its
    /// bursts, lifetime and shape already in place.
    /// </summary>
    static ParticleEmitter Make(Action<ParticleEmitter> setup)
    {
        var go = new GameObject("Fx");
        go.SetActive(false);
        var e = go.AddComponent<ParticleEmitter>();
        setup(e);
        go.SetActive(true);
        return e;
    }

    [Fact]
    public void Bursts_spawn_on_time_and_particles_die_by_their_lifetime()
    {
        int stopped = 0;
        var e = Make(x =>
        {
            x.Duration = 1f;
            x.Lifetime = new FloatRange(0.3f, 0.5f);
            x.Bursts.Add(new ParticleBurst(0f, 10));
            // Two cycles 0.1 apart give five particles at 0.6 and five more at 0.7.
            x.Bursts.Add(new ParticleBurst(0.6f, 5, Cycles: 2, Interval: 0.1f));
            x.StopAction = ParticleStopAction.Disable;
            x.Stopped += _ => stopped++;
        });
        e.Step(0.05f);
        Assert.Equal(10, e.ParticleCount);
        e.Step(0.25f); // t = 0.3: younger than the shortest life
        Assert.Equal(10, e.ParticleCount);
        e.Step(0.3f); // t = 0.6: the first ten are gone, the first of two later bursts arrives
        Assert.Equal(5, e.ParticleCount);
        e.Step(0.1f); // t = 0.7: the second
        // The five from t = 0.6 are only 0.1 old, under the shortest life of 0.3, so both bursts
        // are alive: 5 + 5.
        Assert.Equal(10, e.ParticleCount);
        Assert.True(e.IsEmitting);
        // The last burst came at 0.7 and lives 0.5 at most, so it is gone by 1.2.
        e.Step(0.55f); // t = 1.25: the cycle is over and its last particles have died
        Assert.False(e.IsEmitting);
        Assert.Equal(0, e.ParticleCount);
        Assert.Equal(1, stopped);
        Assert.False(e.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(40f, 1f, false, 40)]  // stops after its one second
    [InlineData(40f, 0.5f, true, 44)] // goes on, loop after loop
    public void Rate_over_time_emits_that_many_a_second(float rate, float duration, bool loop, int expected)
    {
        var e = Make(x =>
        {
            x.RateOverTime = rate;
            x.Duration = duration;
            x.Loop = loop;
            x.Lifetime = 10f;
            x.MaxParticles = 1000;
        });
        // 55 steps of 0.02 make 1.1 seconds: 40 × 1.1 = 44 when looping, 40 when emission ends at
        // one second. Lifetimes of 10 mean that none die meanwhile.
        for (int i = 0; i < 55; i++) e.Step(0.02f);
        Assert.InRange(e.ParticleCount, expected - 1, expected + 1);
        Assert.Equal(loop, e.IsEmitting);
    }

    [Fact]
    public void Gravity_drag_and_the_particle_cap_hold_in_the_frame_update()
    {
        var e = Make(x =>
        {
            x.Shape = ParticleShape.Cone;
            // With no angle and no radius the particles leave along one line, which is why X must
            // stay 0.
            x.ConeAngle = 0f;
            x.Radius = 0f;
            x.Speed = 5f;
            x.Gravity = 1f;
            x.Lifetime = 5f;
            x.MaxParticles = 8;
            x.Bursts.Add(new ParticleBurst(0f, 20));
        });
        Host.FrameDelta = 0.1f;
        Host.Step();
        Assert.Equal(8, e.ParticleCount);
        Host.RunFrames(9); // one second: up at 5 m/s, pulled down at 9.81 m/s²
        var p = e.WorldPosition(e.Particles[0]);
        // The exact height is 5 - 4.905 = 0.095; the 0.6 either way leaves room for the error of
        // 0.1-second steps.
        Assert.InRange(p.Y, 5f - 0.5f * 9.81f - 0.6f, 5f - 0.5f * 9.81f + 0.6f);
        Assert.Equal(0f, p.X, 3);
    }

    [Theory]
    [InlineData(EffectPresets.Match3)]
    [InlineData(EffectPresets.Thunder)]
    [InlineData(EffectPresets.AddSlot)]
    [InlineData(EffectPresets.ThunderExplosion)]
    [InlineData(EffectPresets.Confetti)]
    public void Each_preset_pops_and_is_gone_within_its_length(string name)
    {
        var fx = EffectPresets.Build(name);
        fx.Transform.Position = new Vector3(0f, 1f, 0f);
        var emitters = fx.GetComponentsInChildren<ParticleEmitter>();
        Assert.NotEmpty(emitters);
        Host.FrameDelta = 1f / 30f;
        Host.RunFrames(6);
        Assert.True(emitters.Sum(e => e.ParticleCount) > 0, "the effect shows something at once");
        Host.RunSeconds(EffectPresets.Length(name));
        Assert.Equal(0, emitters.Sum(e => e.ParticleCount));
        Assert.All(emitters, e => Assert.False(e.IsRunning));

        // a pooled copy plays again when it is shown again
        fx.SetActive(false);
        fx.SetActive(true);
        Host.RunFrames(6);
        Assert.True(emitters.Sum(e => e.ParticleCount) > 0);
    }
}
