/*
 * Exercises animation, particle drawing order and bounded frame running on a headless host. Each
 * test builds its scene in the TestHost.Start callback, then advances frames and inspects
 * component state or the rendered command list.
 */
using System.Numerics;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Rendering;

namespace Tolvo.Engine.Tests;

public class EffectsTests
{
    private static GameObject Camera()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        return camera;
    }

    [Fact]
    public void An_animation_runs_only_while_enabled_and_restores_its_sprite_when_stopped()
    {
        SpriteRenderer sprite = null!;
        Animator animator = null!;
        var host = TestHost.Start(_ =>
        {
            var glasses = new GameObject("glasses");
            sprite = glasses.AddComponent<SpriteRenderer>();
            sprite.sprite = new Sprite("glasses", 64, 64);
            animator = glasses.AddComponent<Animator>();
            // Disabled from the start, so the first 0.3 seconds must leave the alpha at 1.
            animator.enabled = false;
        });
        host.RunFor(0.3);
        Assert.Equal(1f, sprite.color.a);
        animator.enabled = true;
        host.RunFor(0.3);
        Assert.True(sprite.color.a < 1f);
        animator.enabled = false;
        // No frame runs between disabling and this check, so the sprite must be restored at the
        // moment of disabling.
        Assert.Equal(1f, sprite.color.a);
    }

    [Fact]
    public void Particles_of_a_higher_sorting_layer_draw_over_sprites_at_the_same_depth()
    {
        var host = TestHost.Start(_ =>
        {
            Camera();
            var firework = new GameObject("firework");
            var particles = firework.AddComponent<ParticleSystem>();
            particles.burstCount = 20;
            // The firework is created before the card and both sit at depth 0, so creation order
            // alone would not put it on top.
            firework.AddComponent<ParticleSystemRenderer>().sortingLayerID = 8;
            var card = new GameObject("card");
            card.AddComponent<SpriteRenderer>().sprite = new Sprite("card", 50, 50);
        });
        host.Step();
        var sources = new List<string>();
        foreach (var command in host.Render().Items)
        {
            // Commands without a source, such as the clear that opens the list, are skipped.
            if (command.Source is not null)
            {
                sources.Add(command.Source.name);
            }
        }

        Assert.Equal("card", sources[0]);
        Assert.True(sources.Count(s => s == "firework") >= 20);
        Assert.Equal(DrawKind.Clear, host.Render().Items[0].Kind);
    }

    [Fact]
    public void RunUntil_is_bounded_in_frames()
    {
        var host = TestHost.Start(_ => { });
        Assert.False(host.RunUntil(() => false, maxFrames: 5));
        Assert.Equal(5, host.Game.Clock.FrameCount);
        // The frame count is already 5, so three more frames satisfy the condition, well inside
        // the limit of 100.
        Assert.True(host.RunUntil(() => Time.frameCount >= 8, maxFrames: 100));
    }
}
