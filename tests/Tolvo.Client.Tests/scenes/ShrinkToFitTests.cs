/*
 * Boots one headless scene holding a single shrinking label, then changes its text or box and
 * steps the host once, so that the refitted font size can be read back.
 */
using System.Numerics;
using Project.Scenes;
using Tolvo.Engine.Hosting;
using Tolvo.Engine.UI;

namespace Tolvo.Client.Tests.scenes;

public class ShrinkToFitTests
{
    [Fact]
    public void A_shrinking_label_fits_again_whenever_its_text_or_its_box_changes()
    {
        var host = new HeadlessHost();
        Text? label = null;
        host.Game.Scenes.Register("Fit", _ =>
        {
            var canvas = UiKit.Canvas();
            label = UiKit.Shrinking(UiKit.Label(canvas.transform, "Line", "Ann", UiKit.Center, Vector2.Zero, new Vector2(300, 60), 32, UiPalette.Text));
        });
        host.Boot("Fit");
        host.Step();
        Assert.Equal(32, label!.fontSize);

        label.text = "A name far too long for the box it is given";
        host.Step();
        var shrunk = label.fontSize;
        // 32 is the size asked for, so 31 at the top of the range proves that the label shrank.
        Assert.InRange(shrunk, 14, 31);

        label.text = "Ann";
        host.Step();
        Assert.Equal(32, label.fontSize);

        // The same text in the same box must give the same size again, whatever was shown in
        // between.
        label.text = "A name far too long for the box it is given";
        host.Step();
        Assert.Equal(shrunk, label.fontSize);
        // Only the width changes here, so a fit redone on text changes alone would fail.
        label.rectTransform.sizeDelta = new Vector2(150, 60);
        host.Step();
        Assert.True(label.fontSize < shrunk, $"a narrower box keeps the font at {label.fontSize}");
    }
}
