using System.Text.Json.Nodes;
using Tolvo.Server.Tests.Support;
using Tolvo.Testing;

namespace Tolvo.Server.Tests.Lobbies;

/// <summary>The load bench's room broadcast: off in play, and with the setting on the payload goes as it came to the whole lobby.</summary>
public sealed class BenchBroadcastTests
{
    private const string Move = """42["benchMove",{"r":7,"s":1,"n":3,"t":12345,"p":"xxxxxxxx"}]""";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_bench_move_reaches_the_whole_lobby_only_with_the_setting_on(bool on)
    {
        await using var server = await TestServer.StartAsync(o => o.BenchBroadcast = on);
        var (ann, bob) = (await server.ConnectAsync(), await server.ConnectAsync());
        var outsider = await server.ConnectAsync();
        await ann.IdentifyAsync();
        await bob.IdentifyAsync();
        await outsider.IdentifyAsync();
        await bob.EnterLobbyAsync(await ann.CreateLobbyAsync("Ann"), "Bob");

        await bob.SendRawAsync(Move);
        await outsider.SendRawAsync(Move);

        // Bob's round trip first: once it is back, his move has been handled and sits in Ann's queue before her answer.
        foreach (var member in new[] { bob, ann })
        {
            await member.RoundTripAsync();
            Assert.Equal(on ? [Move] : [], member.RawEvents().Where(IsBenchMove));
        }
        await outsider.RoundTripAsync();
        Assert.DoesNotContain(outsider.RawEvents(), IsBenchMove);
        Assert.Equal(!on, server.Logs.Lines.Any(l => l.Contains("dropped unknown event benchMove", StringComparison.Ordinal)));
    }

    private static bool IsBenchMove(string frame) => frame.StartsWith("42[\"benchMove\"", StringComparison.Ordinal);
}
