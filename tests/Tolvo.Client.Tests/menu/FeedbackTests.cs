/*
 * Checks sending feedback from the main menu. The tests boot the real menu through MenuFixture,
 * open the feedback panel, type and send, then look at the toasts, the log or a loopback socket.
 * The endpoint is put into ClientSettings by the before callback, which runs ahead of the boot.
 * The form address rule is checked directly on FeedbackPost, without a menu.
 */
using System.Net;
using System.Net.Sockets;
using Project;
using Project.Managers;
using Project.Utility;
using Tolvo.Engine;

namespace Tolvo.Client.Tests.menu;

public class FeedbackTests
{
    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("file:///etc/")]
    public void Without_a_usable_endpoint_nothing_is_posted_and_the_notice_says_so(string endpoint)
    {
        // An empty string, text that is no URL and a file URL must all end the same way: one
        // notice, no post.
        var menu = new MenuFixture(before: game => game.GetState<ClientSettings>().FeedbackUrl = endpoint);
        menu.Tap("FeedbackButton");
        menu.Host.Type("Great game");
        menu.Tap("FeedbackSendButton");

        Assert.True(menu.Host.Log.Contains("No feedback endpoint is set"));
        Assert.Equal([MenuManager.FEEDBACK_NOT_CONFIGURED], menu.ToastTexts());
        // The panel stays open with its text, so the player loses nothing by a failed send.
        Assert.True(menu.IsShown("Feedback"));
        Assert.Equal("Great game", menu.Field("FeedbackInput").text);
    }

    [Fact]
    public void Enter_in_the_feedback_input_sends_it_and_each_send_shows_a_notice()
    {
        // With no endpoint set by the test, each send ends in the same notice, so two toasts prove
        // that both Return and the button sent.
        var menu = new MenuFixture();
        menu.Tap("FeedbackButton");
        menu.Host.Type("Twice");
        menu.Host.Press(KeyCode.Return);
        menu.Tap("FeedbackSendButton");
        Assert.Equal([MenuManager.FEEDBACK_NOT_CONFIGURED, MenuManager.FEEDBACK_NOT_CONFIGURED], menu.ToastTexts());
    }

    /// <summary>
    /// The slash is added only when missing, so both spellings give one address; a blank endpoint
    /// gives null rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("https://forms.example/d/e/abc/", "https://forms.example/d/e/abc/formResponse")]
    [InlineData("https://forms.example/d/e/abc", "https://forms.example/d/e/abc/formResponse")]
    [InlineData("  ", null)]
    public void The_form_address_is_the_endpoint_followed_by_formResponse(string endpoint, string? expected) =>
        Assert.Equal(expected, FeedbackPost.Address(endpoint)?.ToString());

    [Fact]
    public async Task A_post_still_running_when_the_menu_goes_away_is_cancelled()
    {
        // Port 0 lets the system pick a free port, which is read back below to build the endpoint.
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        var port = ((IPEndPoint)server.LocalEndpoint).Port;
        var menu = new MenuFixture(before: game => game.GetState<ClientSettings>().FeedbackUrl = $"http://127.0.0.1:{port}/form/");
        menu.Tap("FeedbackButton");
        menu.Host.Type("Never answered");
        menu.Tap("FeedbackSendButton");

        using var accepted = await server.AcceptTcpClientAsync().WaitAsync(TimeSpan.FromSeconds(10));
        var stream = accepted.GetStream();
        // A limit on reads keeps the test from hanging if the request never arrives or is never
        // closed.
        stream.ReadTimeout = 10_000;
        var buffer = new byte[4096];
        var received = stream.Read(buffer);
        Assert.Contains("POST /form/formResponse", System.Text.Encoding.ASCII.GetString(buffer, 0, received), StringComparison.Ordinal);

        // The await may resume on another thread, so the host is entered again before the static
        // Instance is used.
        menu.Host.Enter();
        SceneManagementManager.Instance!.UnLoadLevel(SceneList.MAIN_MENU);
        menu.Host.Step();

        // The cancelled request closes its connection: the server reads the end of the stream.
        var closed = false;
        // A cancelled request may end the stream with a zero-byte read or with a reset that
        // throws. A read timeout is excluded by the filter, since it would mean that the
        // connection was still open.
        try
        {
            while (stream.Read(buffer) > 0)
            {
            }

            closed = true;
        }
        catch (IOException exception) when (exception.InnerException is SocketException { SocketErrorCode: not SocketError.TimedOut })
        {
            closed = true;
        }

        Assert.True(closed);
        Assert.Empty(menu.ToastTexts());
    }
}
