/*
 * Checks that a particle effect reports its end once per play, whether it runs out or is stopped,
 * and that each praise type maps to its text key.
 */
using Engine;
using Engine.Rendering;
using Morvela3D;
using Xunit;

namespace Tests.Play;

public class EffectTests : EngineTest
{
    [Fact]
    public void A_particle_effect_that_ends_by_itself_fires_its_end_event_once_and_plays_again()
    {
        var go = new GameObject("Fx");
        var emitter = go.AddComponent<ParticleEmitter>();
        // Emission lasts 0.2 s and a particle 0.1 s, so the effect is over well within the 1 s run
        // below. PlayOnEnable is off so that only PlayEffect starts it.
        emitter.Duration = 0.2f;
        emitter.Lifetime = new FloatRange(0.1f);
        emitter.PlayOnEnable = false;
        var fx = go.AddComponent<VFXParticleSystem>();
        fx.mainParticles = emitter;
        int ended = 0;
        fx.SetVFXEndEvent(o => { Assert.Same(go, o); ended++; });
        Host.Step();
        fx.PlayEffect();
        fx.PlayEffect(); // already playing: nothing restarts
        Assert.True(fx.IsPlaying);
        Host.RunSeconds(1f);
        Assert.Equal((false, 1), (fx.IsPlaying, ended));
        fx.PlayEffect();
        Assert.True(fx.IsPlaying && emitter.IsPlaying);
        // A stopped effect also raises the end event, which brings the count to 2.
        fx.StopEffect();
        Host.RunSeconds(0.5f);
        Assert.Equal(2, ended);
    }

    [Theory]
    [InlineData(CheerTextType.Nice, "UI_NICE")]
    [InlineData(CheerTextType.Great, "UI_GREAT")]
    [InlineData(CheerTextType.Perfect, "UI_PERFECT")]
    [InlineData(CheerTextType.Amazing, "UI_AMAZING")]
    public void A_praise_reads_its_key_from_its_type(CheerTextType type, string key) => Assert.Equal(key, CheerText.KeyOf(type));
}
