using Project;
using Project.Managers;
using Tolvo.Client.Tests.menu;
using Tolvo.Engine;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;

namespace Tolvo.Client.Tests.scenes;

/// <summary>
/// The menu and lobby at 540 × 960 in the states a player meets, checked on the render list:
/// every line of text inside the box it sits on, and no two reachable controls on top of each other.
/// </summary>
public class ScreenLayoutTests
{
    private const string LongName = "WWWWWWWWWWWWWWWWWWWW";
    private const string LongCode = "WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW";

    // The longest name the server passes on.
    private const string LongestServerName = "WWWWWWWWWWWWWWWWWWWWWWWW";

    public static TheoryData<string> MenuStates => ["fresh", "name", "offline", "join", "denied", "rules", "feedback", "diagnostics"];

    public static TheoryData<string> LobbyStates => ["alone", "four", "not leading", "long code", "quit", "copied", "departure"];

    [Theory]
    [MemberData(nameof(MenuStates))]
    public void Menu_text_stays_in_its_box_and_controls_do_not_overlap(string state)
    {
        var fixture = new MenuFixture(before: game => game.GetState<ClientSettings>().Diagnostics = true);
        var menu = fixture.Menu;
        switch (state)
        {
            case "name":
                fixture.TypeInto("NameInput", LongName);
                break;
            case "offline":
                fixture.Link.IsConnected = false;
                fixture.Host.RunFor(MenuManager.CONNECTING_GRACE_SECONDS + 0.5);
                break;
            case "join":
                menu.OnJoin();
                fixture.Host.Type(LongCode);
                break;
            case "denied":
                menu.OnJoin();
                menu.OnLobbyEntryDenied(MenuFixture.Event("lobbyEntryDenied", """{"reason":1}"""));
                break;
            case "rules":
                menu.OnRulesButton();
                break;
            case "feedback":
                menu.OnFeedbackButton();
                fixture.Host.Type(string.Concat(Enumerable.Repeat("The lobby could say more about who leads. ", 8)));
                break;
            case "diagnostics":
                menu.OnDiagnosticsButton();
                break;
        }

        AssertLaidOut(fixture.Host);
    }

    [Theory]
    [MemberData(nameof(LobbyStates))]
    public void Lobby_text_stays_in_its_box_and_controls_do_not_overlap(string state)
    {
        var fixture = new MenuFixture();
        fixture.Menu.EnterLobbyConfirm();
        fixture.Host.StepFrames(3);
        fixture.Host.Enter();
        var lobby = GameObject.Find("LobbyManager")!.GetComponent<LobbyManager>()!;
        var leader = state != "not leading";
        var code = state == "long code" ? LongCode : "K7QF2M";
        string[] players = state is "alone" ? ["Mara"] : ["Mara", "Bot 1", LongestServerName, "Bot 2"];
        var names = string.Join(",", players.Select(p => "\"" + p + "\""));
        lobby.OnLobbyJoining(MenuFixture.Event("playerJoinedLobby", $$"""{"name":"{{code}}","leader":{{(leader ? "true" : "false")}},"myIndex":{{(leader ? 0 : 2)}},"players":[{{names}}]}"""));
        switch (state)
        {
            case "quit":
                lobby.OnBack();
                break;
            case "copied":
                lobby.OnCopyLink();
                break;
            case "departure":
                lobby.OnPlayerLeft(MenuFixture.Event("playerLeft", """{"leftWhat":1,"index":3}"""));
                break;
        }

        AssertLaidOut(fixture.Host);
    }

    /// <summary>Every line of text inside its box and no two reachable controls on top of each other, on what the host draws now.</summary>
    internal static void AssertLaidOut(Tolvo.Engine.Hosting.HeadlessHost host)
    {
        // Long enough for toasts to be fully in and for the labels to take their fitted size.
        host.StepFrames(40);
        host.Enter();
        var items = host.Render().Items.ToArray();
        var view = new Rect(0, 0, Screen.width, Screen.height);
        var panels = items.Where(c => c.Kind == DrawKind.Panel && c.Source is not null).ToArray();
        var clipDepth = 0;
        foreach (var command in items)
        {
            clipDepth += command.Kind == DrawKind.BeginClip ? 1 : command.Kind == DrawKind.EndClip ? -1 : 0;

            // Text in a clipping area (inputs, the rules) may run past it: the clip hides the rest.
            if (command.Kind != DrawKind.Text || clipDepth > 0)
            {
                continue;
            }

            var (boxName, box) = BoxOf(command.Source!, panels, view);
            Assert.True(Inside(command.Rect, box), $"'{command.Text}' of {command.Source!.name} at {command.Rect} runs out of {boxName} at {box}");
        }

        var controls = items.Select((c, i) => (Command: c, Index: i))
            .Where(x => x.Command.Kind == DrawKind.Panel && x.Command.Source?.GetComponent<Selectable>() is not null)
            .ToArray();
        foreach (var (a, i) in controls)
        {
            foreach (var (b, j) in controls.Where(x => x.Index > i))
            {
                // A dim layer drawn between them puts the first out of reach.
                var screenBetween = items[(i + 1)..j].Any(c => c.Kind == DrawKind.Panel && Inside(view, c.Rect));
                Assert.False(!screenBetween && a.Rect.Overlaps(b.Rect), $"{a.Source!.name} at {a.Rect} overlaps {b.Source!.name} at {b.Rect}");
            }
        }
    }

    /// <summary>The panel a text is drawn on: the nearest ancestor (or itself) with a drawn panel, else the screen.</summary>
    private static (string Name, Rect Rect) BoxOf(GameObject source, DrawCommand[] panels, Rect view)
    {
        for (var node = source.transform; node is not null; node = node.parent)
        {
            var panel = panels.LastOrDefault(p => p.Source == node.gameObject);
            if (panel.Source is not null)
            {
                return (panel.Source.name, panel.Rect);
            }
        }

        return ("the screen", view);
    }

    private static bool Inside(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin - 1 && inner.xMax <= outer.xMax + 1 && inner.yMin >= outer.yMin - 1 && inner.yMax <= outer.yMax + 1;
}
