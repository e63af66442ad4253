/*
 * Plays registration against a scripted Socket.IO server and follows the player's id between the
 * wire and PlayerPrefs. The server sends register, the client answers with clientInfo carrying the
 * stored gid, or 0 if there is none, and a clientInfo from the server may replace the stored one.
 * Frames have to run for events to be handled and answers sent, so the helpers at the end keep the
 * host running while a peer task is pending.
 */
using Project.Networking;
using Tolvo.Client.Tests.net.Peer;
using Tolvo.Engine;

namespace Tolvo.Client.Tests.net;

/// <summary>Registration and the stored identity, against a scripted server.</summary>
public class NetworkClientIdentityTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task A_first_start_presents_no_id_and_an_answer_of_zero_stores_nothing()
    {
        await using var peer = await ScriptedPeer.StartAsync();
        using var game = new ClientGame(Dispatching.Quick(peer.Url));
        var session = await peer.NextSessionAsync();

        await session.SendEventAsync("register", """{"id":"s-1"}""");
        Assert.True(game.Host.RunUntil(() => NetworkClient.ClientID == "s-1", Wait));
        // The 42 in front is Socket.IO's marker for an event message.
        Assert.Equal("""42["clientInfo",{"gid":"0","playerName":""}]""", await session.NextEventAsync());
        Assert.True(game.LogHas("Our clients ID (s-1)"));
        Assert.True(game.LogHas("Connection made to the server"));

        await session.SendEventAsync("clientInfo", """{"gid":"0"}""");
        // Sent after clientInfo on the same connection, so once probe has been handled clientInfo
        // has been too, and the missing key is a real result and not just an early look.
        await session.SendEventAsync("probe");
        var probed = false;
        game.Client!.On("probe", _ => probed = true);
        Assert.True(game.Host.RunUntil(() => probed, Wait));
        Assert.False(PlayerPrefs.HasKey(PlayerPrefKeys.GID));
    }

    [Fact]
    public async Task An_issued_id_is_stored_and_presented_again_after_every_reconnection()
    {
        await using var peer = await ScriptedPeer.StartAsync();
        using var game = new ClientGame(Dispatching.Quick(peer.Url));
        game.Host.Enter();
        // Set before register arrives, as the answer carries the name stored by then.
        PlayerPrefs.SetString(PlayerPrefKeys.PLAYER_NAME, "Ann");
        var first = await peer.NextSessionAsync();
        await first.SendEventAsync("register", """{"id":"s-1"}""");
        Assert.Equal("""42["clientInfo",{"gid":"0","playerName":"Ann"}]""", await NextEventWhileRunning(game, first));

        await first.SendEventAsync("clientInfo", """{"gid":"g-42"}""");
        Assert.True(game.Host.RunUntil(() => PlayerPrefs.GetString(PlayerPrefKeys.GID, "0") == "g-42", Wait));

        // The server drops the connection; the client reconnects by itself, gets a new session id,
        // s-2, and presents the stored g-42.
        await first.CloseAsync();
        var second = await NextSessionWhileRunning(game, peer);
        await second.SendEventAsync("register", """{"id":"s-2"}""");
        Assert.Equal("""42["clientInfo",{"gid":"g-42","playerName":"Ann"}]""", await NextEventWhileRunning(game, second));
        Assert.Equal("s-2", NetworkClient.ClientID);
    }

    [Fact]
    public async Task An_empty_id_from_the_server_does_not_wipe_the_stored_one()
    {
        await using var peer = await ScriptedPeer.StartAsync();
        using var game = new ClientGame(Dispatching.Quick(peer.Url));
        game.Host.Enter();
        PlayerPrefs.SetString(PlayerPrefKeys.GID, "g-42");
        var session = await peer.NextSessionAsync();
        // Sent ahead of register, so the answer to register shows what was left in the preferences
        // after the empty id.
        await session.SendEventAsync("clientInfo", """{"gid":""}""");
        await session.SendEventAsync("register", """{"id":"s-1"}""");
        Assert.Equal("""42["clientInfo",{"gid":"g-42","playerName":""}]""", await NextEventWhileRunning(game, session));
    }

    /// <summary>Runs frames (which dispatch and send) until the peer has the client's next event.</summary>
    private static async Task<string> NextEventWhileRunning(ClientGame game, PeerSession session)
    {
        // The read is started but not awaited yet, since frames must run before the client has
        // anything to send.
        var next = session.NextEventAsync();
        game.Host.RunUntil(() => next.IsCompleted, Wait);
        return await next;
    }

    private static async Task<PeerSession> NextSessionWhileRunning(ClientGame game, ScriptedPeer peer)
    {
        var next = peer.NextSessionAsync();
        game.Host.RunUntil(() => next.IsCompleted, Wait);
        return await next;
    }
}
