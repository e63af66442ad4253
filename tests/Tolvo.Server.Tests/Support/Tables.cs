using System.Text.Json.Nodes;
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

    /// <summary>Repeatable, and every lobby kept in <paramref name="redis"/>.</summary>
    public static Action<TolvoServerOptions> On(RedisServer redis) => options =>
    {
        Repeatable(options);
        options.Redis = redis.Configuration;
    };

    /// <summary>P0 and P1 with a computer player, play under way and P0 holding the card it drew (seat 0 opens).</summary>
    public static async Task<(string Code, RawSocketIoClient[] Clients, string[] Gids)> DrawnWithABotAsync(TestServer server)
    {
        var (code, clients, gids) = await LobbyAsync(server, 2);
        await clients[0].EmitAsync("requestAddBot");
        await clients[0].EmitAsync("requestGameStart");
        var deal = (await clients[0].WaitForAsync("startGame"))!;
        foreach (var client in clients)
            await client.EmitAsync("cardsSeenReadyPlay");
        await clients[1].WaitForAsync("startPlay");
        await clients[0].EmitAsync("playerMove", Move("0", deal["closedTopCard"]!.GetValue<int>()));
        await clients[1].WaitForAsync("playerMove");
        return (code, clients, gids);
    }

    /// <summary>A "playerMove" of seat 0's turn.</summary>
    public static JsonObject Move(string code, int card) =>
        new() { ["move"] = code, ["cardValue"] = new JsonArray(card), ["turnPointer"] = 0 };

    internal static Lobby Lobby(this TestServer server, string code) => server.Game.Lobbies.Find(code)!;

    internal static string MatchState(this TestServer server, string code) => server.Lobby(code).DescribeMatch()!;
}
