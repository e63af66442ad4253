using System.Text.Json.Nodes;
using Tolvo.Testing;

namespace Tolvo.Server.Tests.Support;

/// <summary>The steps a real client takes, written once for every test.</summary>
public static class ClientSteps
{
    /// <summary>Answers "register" with "clientInfo" as the client does and returns the issued id.</summary>
    public static async Task<string> IdentifyAsync(this RawSocketIoClient client, string gid = "0", string name = "")
    {
        await client.WaitForAsync("register");
        await client.EmitAsync("clientInfo", new JsonObject { ["gid"] = gid, ["playerName"] = name });
        var answer = await client.WaitForAsync("clientInfo");
        return answer!["gid"]!.GetValue<string>();
    }

    /// <summary>Creates a lobby and returns its room code.</summary>
    public static async Task<string> CreateLobbyAsync(this RawSocketIoClient client, string name)
    {
        await client.EmitAsync("requestCreateLobby", new JsonObject { ["playerName"] = name, ["gid"] = "" });
        var joined = await client.WaitForAsync("playerJoinedLobby");
        return joined!["name"]!.GetValue<string>();
    }

    public static async Task<JsonNode> EnterLobbyAsync(this RawSocketIoClient client, string code, string name)
    {
        await client.EmitAsync("requestEnterLobby", new JsonObject { ["lobbyName"] = code, ["playerName"] = name });
        return (await client.WaitForAsync("playerJoinedLobby"))!;
    }

    /// <summary>
    /// Waits until the server has handled everything this client sent before: a second "clientInfo"
    /// is answered in order, so any answer to an earlier request has arrived by then.
    /// </summary>
    public static async Task RoundTripAsync(this RawSocketIoClient client)
    {
        await client.EmitAsync("clientInfo", new JsonObject { ["gid"] = "0", ["playerName"] = "" });
        await client.WaitForAsync("clientInfo");
    }

    public static string[] Strings(this JsonNode? array) =>
        array!.AsArray().Select(n => n!.GetValue<string>()).ToArray();
}
