/*
 * Runs a small local web server in place of the form service and checks what the client's feedback
 * dialog posts to it. The handler queues each request, the test taps send twice, and the queue is
 * examined once both posts and both notices have arrived.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Project;
using Project.Managers;

namespace Tolvo.EndToEnd.Tests.Menu;

public class FeedbackFlowTests
{
    [Fact]
    public async Task Feedback_is_posted_as_a_form_with_its_one_field_once_per_send()
    {
        // The handler runs on the web server's threads while the test polls the count, hence a
        // concurrent queue.
        var posts = new ConcurrentQueue<(string Path, string ContentType, Dictionary<string, string> Form)>();
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free one, so the address can be read only after
        // StartAsync.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        await using var app = builder.Build();
        app.MapPost("/d/e/form/formResponse", async (HttpRequest request) =>
        {
            var form = await request.ReadFormAsync();
            posts.Enqueue((request.Path, request.ContentType ?? "", form.ToDictionary(f => f.Key, f => f.Value.ToString())));
            return Results.Ok();
        });
        await app.StartAsync();
        var endpoint = app.Urls.First() + "/d/e/form/";

        // The post goes to the form service alone: no game server is needed for it.
        using var ana = new TestClient("http://127.0.0.1:9/socket.io/?EIO=4&transport=websocket", game => game.GetState<ClientSettings>().FeedbackUrl = endpoint);
        Assert.True(ana.Host.RunUntil(() => ana.Find("FeedbackButton") is not null, 60));
        ana.Tap("FeedbackButton");
        ana.Host.Type("Loved it & \"more\" = better?");
        ana.Tap("FeedbackSendButton");
        // Nothing is typed again: the second send must carry the same text as the first.
        ana.Tap("FeedbackSendButton");
        Assert.True(ana.Host.RunUntil(() => posts.Count == 2 && ana.Toasts.Count(t => t == MenuManager.FEEDBACK_NOTICE) == 2, TimeSpan.FromSeconds(15)));

        Assert.All(posts, post =>
        {
            Assert.Equal("/d/e/form/formResponse", post.Path);
            Assert.StartsWith("application/x-www-form-urlencoded", post.ContentType, StringComparison.Ordinal);
            // Comparing the whole dictionary rules out extra fields, and an unescaped & in the
            // text would split it into two.
            Assert.Equal(new Dictionary<string, string> { ["entry.805434406"] = "Loved it & \"more\" = better?" }, post.Form);
        });
        Assert.True(ana.Host.Log.Contains("Feedback posted: 200"));
    }
}
