/*
 * Checks the comparison of render lists on one text label under a canvas. The list taken first
 * stays the reference for the later ones, and a frame is run after a change before the next list
 * is taken.
 */
using System.Numerics;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;

namespace Tolvo.Engine.Tests;

/// <summary>A window host redraws only when the picture changes: two lists are the same exactly when they draw the same.</summary>
public class RenderListTests
{
    [Fact]
    public void A_still_screen_draws_the_same_list_and_any_change_makes_it_differ()
    {
        Text label = null!;
        var host = TestHost.Start(_ =>
        {
            var canvas = new GameObject("Canvas") { tag = "Canvas" };
            canvas.AddComponent<Canvas>();
            var node = new GameObject("Label", canvas.transform);
            node.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60));
            label = node.AddComponent<Text>();
            label.text = "Waiting for players";
        });
        var before = host.Render();
        // Three idle frames show that the passing of time alone does not alter the list.
        host.StepFrames(3);
        Assert.True(host.Render().SameAs(before));

        host.Enter();
        label.text = "Waiting for players.";
        host.Step();
        Assert.False(host.Render().SameAs(before));

        host.Enter();
        // The first wording is put back, so the colour is the only thing left that can make the
        // lists differ.
        label.text = "Waiting for players";
        label.color = new Color(1, 0, 0);
        host.Step();
        Assert.False(host.Render().SameAs(before));
    }
}
