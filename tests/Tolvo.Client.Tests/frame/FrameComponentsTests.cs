/*
 * Checks two components that need a running game, using a headless host with one registered scene.
 * The host is stepped first and the effect is read afterwards.
 */
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Hosting;

namespace Tolvo.Client.Tests.frame;

public class FrameComponentsTests
{
    [Fact]
    public void A_cooldown_advances_by_the_frame_time()
    {
        var host = new HeadlessHost();
        host.Game.Scenes.Register("Boot", _ => { });
        host.Boot("Boot");
        var cooldown = new Cooldown(0.5f, true);
        host.Step(0.25);
        host.Enter();
        // The overload without an argument takes the frame time from the game entered last, so
        // Enter comes before it. Two steps of 0.25 reach the length of 0.5 exactly.
        cooldown.CooldownUpdate();
        Assert.True(cooldown.IsOnCooldown());
        Assert.Equal(0.25f, cooldown.currentTime);
        host.Step(0.25);
        host.Enter();
        cooldown.CooldownUpdate();
        Assert.False(cooldown.IsOnCooldown());
    }

    [Fact]
    public void Particles_are_put_into_sorting_layer_eight_on_creation()
    {
        var host = new HeadlessHost();
        ParticleSystemRenderer? renderer = null;
        host.Game.Scenes.Register("Boot", _ =>
        {
            var fireworks = new GameObject("Fireworks");
            fireworks.AddComponent<ParticleSystem>();
            renderer = fireworks.AddComponent<ParticleSystemRenderer>();
            fireworks.AddComponent<ParticleSortLayerScript>();
        });
        host.Boot("Boot");
        host.Step();
        // The scene callback assigns the renderer, so it can be read only after the scene has been
        // built.
        Assert.Equal(8, renderer!.sortingLayerID);
    }
}
