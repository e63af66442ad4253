/*
 * Checks how ServerAddress splits an endpoint setting into root, path and query, filling in the
 * socket.io path when the URL has none.
 */
using Project.Networking;

namespace Tolvo.Client.Tests.net;

public class ServerAddressTests
{
    [Fact]
    public void The_default_endpoint_is_loopback_port_4567_with_the_socket_io_path()
    {
        Assert.True(ServerAddress.TryParse(ConnectionSettings.DEFAULT_URL, out var address, out _));
        Assert.Equal(new Uri("http://127.0.0.1:4567/"), address.Root);
        Assert.Equal("/socket.io/", address.Path);
        Assert.Null(address.Query);
    }

    [Fact]
    public void Extra_query_values_are_kept_and_a_bare_host_gets_the_socket_io_path()
    {
        // The value a%20b must come back decoded, as "a b", while scheme and port stay in the
        // root.
        Assert.True(ServerAddress.TryParse("wss://play.example:9000?room=a%20b&EIO=4", out var address, out _));
        Assert.Equal(new Uri("wss://play.example:9000/"), address.Root);
        Assert.Equal("/socket.io/", address.Path);
        Assert.Equal("a b", address.Query!["room"]);
    }
}
