/*
 * Checks picking through the camera, screen and world conversion, the fixed-step clock and
 * animation curves. The picking and conversion tests build their camera inside the scene builder
 * and then query it directly, without running a frame. The clock tests feed frame lengths to Step
 * and read back the fixed step count or Time.deltaTime.
 */
using System.Numerics;
using Tolvo.Engine.Graphics;

namespace Tolvo.Engine.Tests;

public class PhysicsAndTimeTests
{
    private static GameObject Card(string name, float z, float x = 0)
    {
        var card = new GameObject(name);
        card.transform.position = new Vector3(x, 0, z);
        card.AddComponent<SpriteRenderer>().sprite = new Sprite(name, 100, 100);
        card.AddComponent<BoxCollider2D>();
        return card;
    }

    private static void WithCamera()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
    }

    [Fact]
    public void The_camera_ray_finds_the_nearest_collider()
    {
        var host = TestHost.Start(_ =>
        {
            WithCamera();
            Card("far", 0.01f);
            Card("near", -0.1f);
            // This card is closest to the camera at z -10, but it stands at x 3, off the ray. Of
            // the two cards on the ray, the one at z -0.1 is nearer than the one at 0.01.
            Card("aside", -0.5f, x: 3);
        });
        var screen = Camera.main!.WorldToScreenPoint(Vector3.Zero);
        var hit = Physics2D.GetRayIntersection(Camera.main.ScreenPointToRay(screen));
        Assert.Equal("near", hit.collider!.name);
        GameObject.Find("near")!.SetActive(false);
        Assert.Equal("far", Physics2D.OverlapPoint(Vector2.Zero)!.name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.5f, 0)));
        _ = host;
    }

    [Fact]
    public void Screen_and_world_points_convert_both_ways()
    {
        TestHost.Start(_ => WithCamera());
        var camera = Camera.main!;
        // The middle of the screen maps to the camera's own position, as a z of 0 means no
        // distance in front of it. Going up 480 pixels from there gives 5 units, so one unit is 96
        // pixels.
        Assert.Equal(new Vector3(0, 0, -10), camera.ScreenToWorldPoint(new Vector3(270, 480, 0)));
        var top = camera.ScreenToWorldPoint(new Vector3(270, 960, 0));
        Assert.Equal(5f, top.Y, 4);
        var back = camera.WorldToScreenPoint(new Vector3(1, -2, 0));
        // Setting Z to 0 drops the depth, so the point comes back in the camera's plane at -10
        // with its x and y unchanged.
        Assert.Equal(new Vector3(1, -2, -10), camera.ScreenToWorldPoint(back with { Z = 0 }));
    }

    /// <summary>
    /// A fixed step is 0.02 seconds: a frame of 0.05 holds two and leaves 0.01 over, while a frame
    /// of 0.01 holds none.
    /// </summary>
    [Theory]
    [InlineData(0.02, 1)]
    [InlineData(0.05, 2)]
    [InlineData(0.01, 0)]
    public void Fixed_steps_come_from_an_accumulator(double frame, int steps)
    {
        var host = TestHost.Start(_ => { });
        var before = host.Game.Clock.FixedStepCount;
        host.Step(frame);
        Assert.Equal(steps, host.Game.Clock.FixedStepCount - before);
    }

    [Fact]
    public void The_remainder_of_a_frame_carries_to_the_next_fixed_step()
    {
        var host = TestHost.Start(_ => { });
        // The first frame makes one step and leaves 0.01; the second frame's 0.01 fills that up to
        // 0.02 for another step.
        host.Step(0.03);
        host.Step(0.01);
        Assert.Equal(2, host.Game.Clock.FixedStepCount);
    }

    [Fact]
    public void Frame_delta_is_the_frame_and_a_stall_is_cut_short()
    {
        var host = TestHost.Start(_ => { });
        host.Step(0.5);
        Assert.Equal(0.25f, Time.deltaTime, 4);
        host.Step();
        Assert.Equal(1 / 60f, Time.deltaTime, 4);
    }

    [Fact]
    public void An_easing_curve_passes_through_its_keys_and_holds_beyond_them()
    {
        var curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0f, curve.Evaluate(-1));
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 4);
        // The eased curve starts flat, so early on it lies below the straight line between the
        // same keys.
        Assert.True(curve.Evaluate(0.1f) < 0.1f);
        Assert.Equal(1f, curve.Evaluate(2));
        Assert.Equal(0.25f, AnimationCurve.Linear(0, 0, 2, 1).Evaluate(0.5f), 4);
    }
}
