/*
 * Opens the lobby in a menu fixture, hands the clock label a settings event, and checks the text
 * and whether the label shows at all.
 */
using Project.Managers;

namespace Tolvo.Client.Tests.menu;

public class ClockSettingsLabelTests
{
    [Theory]
    [InlineData(45, 30, "Turn clock: 45 s a turn, 30 s to look at your cards")]
    [InlineData(60, 0, "Turn clock: 60 s a turn")]
    [InlineData(0, 20, "Turn clock: 20 s to look at your cards")]
    [InlineData(0, 0, "")]
    public void The_lobby_shows_the_servers_clock_read_only(int turn, int ready, string shown)
    {
        var fixture = new MenuFixture();
        fixture.Menu.EnterLobbyConfirm();
        fixture.Host.StepFrames(3);
        fixture.Host.Enter();
        var clock = fixture.Find("LobbyManager").GetComponent<ClockSettingsLabel>()!;
        var label = clock.label!;
        // The label stays hidden until the server has told its settings.
        Assert.False(label.gameObject.activeSelf);

        clock.OnClockSettings(MenuFixture.Event("clockSettings", $$"""{"turnTime":{{turn}},"readyTime":{{ready}}}"""));

        // A time of 0 drops its part of the sentence; with both at 0 nothing is left to say and
        // the label stays hidden.
        Assert.Equal(shown.Length > 0, label.gameObject.activeSelf);
        Assert.Equal(shown, label.text);
    }
}
