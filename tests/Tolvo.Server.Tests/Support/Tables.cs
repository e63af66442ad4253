using Tolvo.Server.Game;
using Tolvo.Server.Options;
using Tolvo.Server.Lobbies;
using Tolvo.Testing;

namespace Tolvo.Server.Tests.Support;

/// <summary>Lobbies and matches set up through the real sockets, the way clients do it.</summary>
public static class Tables
{
    /// <summary>Repeatable deals and seat 0 opening, so tests know whose turn it is.</summary>
    public static void Repeatable(TolvoServerOptions options)
    {
        options.Shuffler = new SeededShuffler(7);
        options.FirstPlayer = 0;
    }

    /// <summary>A lobby of <paramref name="count"/> identified players named P0, P1, ...; the first leads.</summary>
    public static async Task<(string Code, RawSocketIoClient[] Clients, string[] Gids)> LobbyAsync(TestServer server, int count)
    {
        var clients = new RawSocketIoClient[count];
        var gids = new string[count];
        for (int i = 0; i < count; i++)
        {
            clients[i] = await server.ConnectAsync();
            gids[i] = await clients[i].IdentifyAsync("0", "P" + i);
        }
        var code = await clients[0].CreateLobbyAsync("P0");
        for (int i = 1; i < count; i++)
            await clients[i].EnterLobbyAsync(code, "P" + i);
        return (code, clients, gids);
    }

    /// <summary>A started match with every player ready and play under way.</summary>
    public static async Task<(string Code, RawSocketIoClient[] Clients, string[] Gids)> PlayingAsync(TestServer server, int count)
    {
        var (code, clients, gids) = await LobbyAsync(server, count);
        await clients[0].EmitAsync("requestGameStart");
        foreach (var client in clients)
            await client.WaitForAsync("startGame");
        foreach (var client in clients)
            await client.EmitAsync("cardsSeenReadyPlay");
        foreach (var client in clients)
            await client.WaitForAsync("startPlay");
        return (code, clients, gids);
    }

    internal static Lobby Lobby(this TestServer server, string code) => server.Game.Lobbies.Find(code)!;

    internal static string MatchState(this TestServer server, string code) => server.Lobby(code).DescribeMatch()!;
}
