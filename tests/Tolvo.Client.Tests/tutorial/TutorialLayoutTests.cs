using Project.Managers;
using Tolvo.Client.Tests.scenes;
using Tolvo.Engine;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;

namespace Tolvo.Client.Tests.tutorial;

/// <summary>
/// The tutorial's pages at 540 × 960 on the render list: text inside its box, no controls on top of
/// each other, and no card or pointing hand under the instruction panel or a button.
/// </summary>
public class TutorialLayoutTests
{
    private static readonly string[] CardTags = [TolvoManager.OWN_CARD, TolvoManager.OTHERS_CARD, TolvoManager.OPEN_DECK, TolvoManager.CLOSED_DECK];

    // Entries of the script: -2 the first page, -1 the dealt table, then the page that waits for
    // that entry (1 the drawn Ace with the action panel, 15 the black King, 22 the call), and the end.
    [Theory]
    [InlineData(-2)]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(15)]
    [InlineData(19)]
    [InlineData(22)]
    [InlineData(24)]
    public void A_page_keeps_its_text_in_place_and_nothing_under_its_panels(int entry)
    {
        var tutorial = new TutorialFixture();
        if (entry == -1)
        {
            tutorial.Deal();
        }
        else if (entry >= 0)
        {
            tutorial.PlayToEntry(entry);
        }

        tutorial.Host.RunFor(1.5);
        ScreenLayoutTests.AssertLaidOut(tutorial.Host);

        var items = tutorial.Host.Render().Items.ToArray();
        var table = items.Where(c => c.Kind == DrawKind.Sprite && c.Source is { } source && (CardTags.Contains(source.tag) || source.name == "Hand")).ToArray();
        var panels = items.Where(c => c.Kind == DrawKind.Panel && c.Source is { } source && (source.GetComponent<Selectable>() is not null || source.name == "StepPanel")).ToArray();
        Assert.NotEmpty(panels);
        foreach (var thing in table)
        {
            foreach (var panel in panels)
            {
                Assert.False(thing.Rect.Overlaps(panel.Rect), $"{thing.Source!.name} at {thing.Rect} lies under {panel.Source!.name} at {panel.Rect}");
            }
        }
    }
}
