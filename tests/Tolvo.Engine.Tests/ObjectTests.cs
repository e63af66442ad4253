/*
 * Checks the object model in a headless game: copying, delayed destruction, re-parenting, sprite
 * bounds and activation. A test starts a host whose first scene is empty, builds its objects
 * straight afterwards, and moves time on only with Step or StepFrames. No host is passed to a new
 * GameObject, so one has to be started before the first object is made. Probe is the usual
 * witness, because its calls list shows which lifecycle methods ran and in what order.
 */
using System.Numerics;
using Tolvo.Engine.Graphics;

namespace Tolvo.Engine.Tests;

public class ObjectTests
{
    [Fact]
    public void A_copy_is_deep_and_its_references_inside_point_at_the_copy()
    {
        var host = TestHost.Start(_ => { });
        var template = GameObject.CreateTemplate("card");
        var child = new GameObject("face", template.transform);
        var outside = new GameObject("outside");
        var probe = template.AddComponent<Probe>();
        probe.target = child;
        // One entry lies inside the template and one outside, so the copy has to redirect the
        // first and leave the second as it is.
        probe.list = [child, outside];
        probe.partner = child.AddComponent<Probe>();
        probe.SetHidden(99);
        // Components on a template do not wake, so anything found in calls later can only come
        // from the copy.
        Assert.Empty(probe.calls);

        var copy = GameObject.Instantiate(template, new Vector3(1, 2, 3));
        var copied = copy.GetComponent<Probe>()!;
        var copiedChild = copy.transform.Find("face")!.gameObject;
        Assert.NotSame(child, copiedChild);
        Assert.Same(copiedChild, copied.target);
        Assert.Same(copiedChild, copied.list[0]);
        Assert.Same(outside, copied.list[1]);
        Assert.NotSame(probe.list, copied.list);
        Assert.Same(copiedChild.GetComponent<Probe>(), copied.partner);
        // The private field is not carried over: the template holds 99, while the copy shows the 7
        // from its own field initializer.
        Assert.Equal(7, copied.Hidden);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        Assert.Equal(["Awake", "OnEnable"], copied.calls);
        Assert.Empty(probe.calls);
        host.Step();
        Assert.False(template.activeInHierarchy);
    }

    [Fact]
    public void Copying_a_missing_template_is_logged_and_the_frame_goes_on()
    {
        var host = TestHost.Start(_ => { });
        var probe = new GameObject("p").AddComponent<Probe>();
        GameObject? template = null;
        probe.StartCoroutine(Copy());
        // The first frame resumes the routine after its yield, and the copy fails there. Clearing
        // calls afterwards leaves just the next frame's Update to compare, which shows that the
        // loop still runs.
        host.StepFrames(2);
        Assert.True(host.Log.Contains("The template to copy is missing", LogLevel.Error));
        probe.calls.Clear();
        host.Step();
        Assert.Equal(["Update"], probe.calls);

        System.Collections.IEnumerator Copy()
        {
            yield return null;
            GameObject.Instantiate(template!, Vector3.Zero);
        }
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var host = TestHost.Start(_ => { });
        var target = new GameObject("doomed");
        var probe = target.AddComponent<Probe>();
        // Destroy only marks the object, so it still gets its Start and Update in the coming frame
        // before OnDisable and OnDestroy close it.
        GameObject.Destroy(target);
        Assert.NotNull(target.scene);
        Assert.DoesNotContain("OnDestroy", probe.calls);
        host.Step();
        Assert.False(target.exists);
        Assert.Null(GameObject.Find("doomed"));
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "OnDisable", "OnDestroy"], probe.calls);
    }

    [Fact]
    public void SetParent_keeps_the_world_position_or_the_local_position()
    {
        TestHost.Start(_ => { });
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var kept = new GameObject("kept");
        kept.transform.position = new Vector3(12, 4, 0);
        kept.transform.SetParent(parent.transform, worldPositionStays: true);
        Assert.Equal(new Vector3(12, 4, 0), kept.transform.position);
        // The local values are worked back through the parent: (12 - 10) / 2 = 1 and 4 / 2 = 2,
        // and a scale of 1 under a parent scale of 2 becomes 0.5.
        Assert.Equal(new Vector3(1, 2, 0), kept.transform.localPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), kept.transform.localScale);

        var local = new GameObject("local");
        local.transform.position = new Vector3(1, 1, 0);
        local.transform.SetParent(parent.transform, worldPositionStays: false);
        // Here the local position (1, 1) stays and the world position moves: 10 + 1 * 2 = 12 and 0
        // + 1 * 2 = 2.
        Assert.Equal(new Vector3(12, 2, 0), local.transform.position);
        Assert.Same(local.transform, parent.transform.GetChild(1));
        Assert.Same(kept.transform, parent.transform.Find("kept"));
        Assert.Equal(2, parent.transform.childCount);
    }

    [Fact]
    public void Sprite_bounds_follow_pixel_size_pixels_per_unit_and_scale()
    {
        TestHost.Start(_ => { });
        var card = new GameObject("card");
        card.transform.localScale = new Vector3(0.108f, 0.108f, 1);
        card.transform.position = new Vector3(0.5f, 0.32f, -0.1f);
        var renderer = card.AddComponent<SpriteRenderer>();
        renderer.sprite = new Sprite("face", 500, 726);
        // At 100 pixels per unit the width is 500 / 100 * 0.108 = 0.54 and the height 726 / 100 *
        // 0.108 = 0.784 to three places.
        Assert.Equal(0.54f, renderer.bounds.width, 3);
        Assert.Equal(0.784f, renderer.bounds.height, 3);
        Assert.Equal(new Vector2(0.5f, 0.32f), renderer.bounds.center);
    }

    [Fact]
    public void Deactivating_stops_updates_and_sequences_and_reactivating_resumes_updates()
    {
        var host = TestHost.Start(_ => { });
        var probe = new GameObject("p").AddComponent<Probe>();
        host.Step();
        // Two null yields need two more frames, and none has run when isDone is read, so only the
        // deactivation can have ended the sequence.
        var sequence = probe.StartCoroutine(Probe.Steps([], null, null));
        probe.gameObject.SetActive(false);
        Assert.True(sequence.isDone);
        probe.calls.Clear();
        host.Step();
        Assert.Empty(probe.calls);
        probe.gameObject.SetActive(true);
        host.Step();
        // Reactivation repeats OnEnable but neither Awake nor Start, and the sequence that was
        // stopped does not come back.
        Assert.Equal(["OnEnable", "Update"], probe.calls);
    }
}
