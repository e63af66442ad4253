using Tolvo.Server.Tests.Support;

namespace Tolvo.Server.Tests.Wire;

/// <summary>
/// JSON escapes that name half of a UTF-16 pair decode to no text at all. Wherever they stand in
/// a frame, the frame is refused with a log line and the session goes on; nothing reaches the
/// log as a failure of the server.
/// </summary>
public sealed class BrokenTextTests
{
    [Theory]
    [InlineData("42[\"\\ud800\"]")]
    [InlineData("42[\"\\udc00x\",{}]")]
    [InlineData("42[\"clientInfo\",{\"\\ud800\":1}]")]
    [InlineData("42[\"clientInfo\",{\"gid\":\"\\ud800\",\"playerName\":\"\\udfff\"}]")]
    [InlineData("42[\"playerMove\",{\"move\":\"0\\ud800\",\"cardValue\":[],\"turnPointer\":0}]")]
    [InlineData("42[\"requestEnterLobby\",{\"lobbyName\":\"\\udbff\",\"playerName\":\"x\"}]")]
    [InlineData("42[\"clientNameChange\",[{\"\\ud800\\ud800\":[\"\\ud800\"]}]]")]
    public async Task A_lone_surrogate_escape_is_refused_and_the_session_goes_on(string frame)
    {
        await using var server = await TestServer.StartAsync(Tables.Repeatable);
        var client = await server.ConnectAsync();
        await client.IdentifyAsync("0", "P0");

        await client.SendRawAsync(frame);
        await client.RoundTripAsync();
        var code = await client.CreateLobbyAsync("P0");

        Assert.False(client.Closed.IsCompleted);
        Assert.Matches("^[A-Z2-9]{6}$", code);
        Assert.True(server.Logs.Contains("not valid Unicode"), string.Join("\n", server.Logs.Lines));
        Assert.DoesNotContain(server.Logs.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.Contains("   at ", StringComparison.Ordinal));
    }
}
