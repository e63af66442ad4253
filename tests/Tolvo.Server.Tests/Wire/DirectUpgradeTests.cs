/*
 * Checks which request heads `UpgradeRequest.TryRead` takes as WebSocket upgrades, and that a
 * running server then serves them over a bare TCP connection. The table in `Heads` pairs request
 * text with a verdict, and the theory reads each head both whole and cut into small segments. The
 * other two tests write bytes by hand, so that they choose where the writes split, and read the
 * answers through one `ServerReader` per connection. Its reads have to follow the order in which
 * the server answers: HTTP head, any body, then frames.
 */
using System.Buffers;
using System.Net.Sockets;
using System.Text;
using Tolvo.Server.Tests.Support;
using Tolvo.Server.Wire;
using Verdict = Tolvo.Server.Wire.UpgradeRequest.Verdict;

namespace Tolvo.Server.Tests.Wire;

/// <summary>
/// WebSocket upgrades taken below Kestrel's HTTP layer: which heads are taken, and that a taken
/// one keeps the bytes behind its head while every other request still reaches Kestrel whole.
/// </summary>
public sealed class DirectUpgradeTests
{
    private const string Key = "dGhlIHNhbXBsZSBub25jZQ==";
    private const string Line = "GET /socket.io/?EIO=4&transport=websocket HTTP/1.1";
    /// <summary>
    /// The rows of `Heads` cut this array by position, so the order matters: `Usual[1..]` drops
    /// Host, `Usual[..4]` drops the key, and index 3 is the version.
    /// </summary>
    private static readonly string[] Usual = ["Host: 127.0.0.1:4567", "Upgrade: websocket", "Connection: Upgrade", "Sec-WebSocket-Version: 13", "Sec-WebSocket-Key: " + Key];

    /// <summary>
    /// Verdicts travel as names and are parsed back in the test. Most refused rows differ from a
    /// taken head in one respect, so a failing row points at the rule concerned. `[..^2]` removes
    /// the last CRLF, which leaves the headers without their closing blank line.
    /// </summary>
    public static TheoryData<string, string> Heads => new()
    {
        { Head(Line, Usual), nameof(Verdict.Upgrade) },
        { Head("GET /socket.io?EIO=4&transport=websocket&t=Pq1 HTTP/1.1", [.. Usual, "X-Forwarded-For: 203.0.113.7", "Sec-WebSocket-Extensions: permessage-deflate"]), nameof(Verdict.Upgrade) },
        { Head(Line, ["host: x", "upgrade: WebSocket", "connection: keep-alive, Upgrade", "sec-websocket-version: 13", "sec-websocket-key: " + Key]), nameof(Verdict.Upgrade) },
        // Not complete yet: more is read.
        { "GE", nameof(Verdict.Incomplete) },
        { Head(Line, Usual)[..^2], nameof(Verdict.Incomplete) },
        // Everything else is Kestrel's to answer.
        { Head("GET /health HTTP/1.1", ["Host: x"]), nameof(Verdict.Other) },
        { "PRI * HTTP/2.0\r\n\r\n", nameof(Verdict.Other) },
        { Head("GET /socket.io/?EIO=3&transport=websocket HTTP/1.1", Usual), nameof(Verdict.Other) },
        { Head("GET /socket.io/?EIO=4&transport=polling HTTP/1.1", Usual), nameof(Verdict.Other) },
        { Head("GET /socket.io/x?EIO=4&transport=websocket HTTP/1.1", Usual), nameof(Verdict.Other) },
        { Head("GET /socket.io/?EIO=%34&transport=websocket HTTP/1.1", Usual), nameof(Verdict.Other) },
        { Head("GET /socket.io/?EIO=4&transport=websocket HTTP/1.0", Usual), nameof(Verdict.Other) },
        { Head(Line, Usual[1..]), nameof(Verdict.Other) },
        { Head(Line, [.. Usual, "Host: y"]), nameof(Verdict.Other) },
        { Head(Line, [.. Usual[..4]]), nameof(Verdict.Other) },
        { Head(Line, [.. Usual[..4], "Sec-WebSocket-Key: c2hvcnQ="]), nameof(Verdict.Other) },
        { Head(Line, [.. Usual[..3], "Sec-WebSocket-Version: 8", Usual[4]]), nameof(Verdict.Other) },
        { Head(Line, [Usual[0], "Upgrade: h2c", .. Usual[2..]]), nameof(Verdict.Other) },
        { Head(Line, [Usual[0], Usual[1], "Connection: keep-alive", .. Usual[3..]]), nameof(Verdict.Other) },
        { Head(Line, [.. Usual, "Content-Length: 0"]), nameof(Verdict.Other) },
        { Head(Line, [.. Usual, "Transfer-Encoding: chunked"]), nameof(Verdict.Other) },
        { Head(Line, [.. Usual, "X-Name: a", " folded"]), nameof(Verdict.Other) },
        { Head(Line, [.. Usual, "X-Bad : a"]), nameof(Verdict.Other) },
        { Head(Line, [.. Usual, "X-Name: caf\u00e9"]), nameof(Verdict.Other) },
        { Head(Line, [.. Usual, "X-Name: a\u0001b"]), nameof(Verdict.Other) },
        { Head(Line, [.. Usual, "X-Long: " + new string('a', UpgradeRequest.MaxHeadBytes)]), nameof(Verdict.Other) },
    };

    [Theory]
    [MemberData(nameof(Heads))]
    public void Only_a_plain_socket_io_upgrade_is_taken_below_the_http_layer(string head, string verdict)
    {
        var expected = Enum.Parse<Verdict>(verdict);
        // Latin-1 turns each character here into one byte, so the é of one row arrives as 0xE9.
        // ASCII encoding would put a question mark there and the row would no longer test a byte
        // above 0x7F.
        var bytes = Encoding.Latin1.GetBytes(head);

        Assert.Equal(expected, UpgradeRequest.TryRead(new ReadOnlySequence<byte>(bytes), out var request));
        // The same bytes arriving in pieces read the same.
        Assert.Equal(expected, UpgradeRequest.TryRead(InPieces(bytes, 5), out var pieced));
        // Compared whatever the verdict, so refused and incomplete heads must also give the same
        // result in pieces as whole.
        Assert.Equal(request, pieced);
        if (expected == Verdict.Upgrade)
        {
            Assert.Equal(Key, request.Key);
            // The head's length includes the blank line, so whatever follows the head begins
            // exactly at this offset.
            Assert.Equal(bytes.Length, request.HeadLength);
        }
    }

    [Fact]
    public async Task A_head_in_two_parts_is_answered_and_the_frame_behind_it_is_kept()
    {
        await using var server = await TestServer.StartAsync();
        using var tcp = await OpenAsync(server);
        var stream = tcp.GetStream();
        var head = Encoding.ASCII.GetBytes(Head(Line, Usual));

        // Thirty bytes end inside the query, after "&transpor", so this part alone is not a
        // complete head.
        await stream.WriteAsync(head.AsMemory(0, 30));
        // The rest of the head and the client's namespace connect go out in one write, so the
        // frame can arrive together with the end of the head. Were it lost, the last read below
        // would wait in vain for the "40" reply.
        await stream.WriteAsync(head.AsMemory(30).ToArray().Concat(ClientFrame("40")).ToArray());
        var reader = new ServerReader(stream);

        Assert.StartsWith("HTTP/1.1 101", await reader.HeadAsync());
        Assert.StartsWith("0{\"sid\"", await reader.FrameAsync());
        Assert.StartsWith("40{\"sid\"", await reader.FrameAsync());
    }

    [Fact]
    public async Task After_a_health_check_on_the_same_connection_an_upgrade_is_still_served()
    {
        await using var server = await TestServer.StartAsync();
        using var tcp = await OpenAsync(server);
        var stream = tcp.GetStream();
        var reader = new ServerReader(stream);

        // Its first bytes could begin an upgrade: they are read more than once before Kestrel gets them all.
        await stream.WriteAsync("GET /"u8.ToArray());
        await stream.FlushAsync();
        await Task.Yield();
        await stream.WriteAsync("health HTTP/1.1\r\nHost: x\r\n\r\n"u8.ToArray());
        var health = await reader.HeadAsync();
        Assert.StartsWith("HTTP/1.1 200", health);
        // The body has to be taken out of the reader's buffer, or its text would stand in front of
        // the 101 answer and the next check would fail.
        await reader.BodyAsync(health);
        await stream.WriteAsync(Encoding.ASCII.GetBytes(Head(Line, Usual)).Concat(ClientFrame("40")).ToArray());

        Assert.StartsWith("HTTP/1.1 101", await reader.HeadAsync());
        Assert.StartsWith("0{\"sid\"", await reader.FrameAsync());
        Assert.StartsWith("40{\"sid\"", await reader.FrameAsync());
        // The health request on the same line adds nothing to the count; the upgrade alone makes
        // it 1.
        Assert.Equal(1, server.Host.Connections.Count);
    }

    private static async Task<TcpClient> OpenAsync(TestServer server)
    {
        var tcp = new TcpClient();
        await tcp.ConnectAsync(server.Address.Host, server.Address.Port);
        return tcp;
    }

    /// <summary>
    /// Ends each header with CRLF and adds the blank line that closes the head. Headers go in
    /// unchecked, which lets a row pass a malformed one such as " folded".
    /// </summary>
    private static string Head(string line, string[] headers) => line + "\r\n" + string.Concat(headers.Select(h => h + "\r\n")) + "\r\n";

    /// <summary>
    /// Cuts the bytes into linked segments of `size`, the last one shorter if need be: 12 bytes by
    /// 5 become 5, 5 and 2. Input no longer than `size`, such as "GE", stays a single segment that
    /// is both first and last.
    /// </summary>
    private static ReadOnlySequence<byte> InPieces(byte[] bytes, int size)
    {
        var first = new Piece(bytes.AsMemory(0, Math.Min(size, bytes.Length)));
        var last = first;
        for (int at = size; at < bytes.Length; at += size)
            last = last.Then(bytes.AsMemory(at, Math.Min(size, bytes.Length - at)));
        return new ReadOnlySequence<byte>(first, 0, last, last.Memory.Length);
    }

    /// <summary>
    /// A subclass is needed because the base class lets only derived types set `Memory`, `Next` and
    /// `RunningIndex`.
    /// </summary>
    private sealed class Piece : ReadOnlySequenceSegment<byte>
    {
        public Piece(ReadOnlyMemory<byte> memory) => Memory = memory;

        public Piece Then(ReadOnlyMemory<byte> memory)
        {
            // `RunningIndex` is the number of bytes before a segment, here 0, 5, 10 and so on. The
            // sequence computes its length and positions from it, so a wrong value would misplace
            // the reads.
            var next = new Piece(memory) { RunningIndex = RunningIndex + Memory.Length };
            Next = next;
            return next;
        }
    }

    // A masked text frame, as a client sends it.
    private static byte[] ClientFrame(string text)
    {
        // The length goes into seven bits of the second byte, so the text must stay within 125
        // bytes; 126 and 127 announce a longer length field.
        var payload = Encoding.UTF8.GetBytes(text);
        byte[] mask = [1, 2, 3, 4];
        // 0x81 is a final text frame and 0x80 the mask bit. "40" becomes 81 82 01 02 03 04 35 32:
        // 0x34 ^ 1 is 0x35 and 0x30 ^ 2 is 0x32.
        return [0x81, (byte)(0x80 | payload.Length), .. mask, .. payload.Select((b, i) => (byte)(b ^ mask[i % 4]))];
    }

    /// <summary>Reads an HTTP head, a body and unmasked text frames from the server, bounded in time.</summary>
    private sealed class ServerReader(NetworkStream stream)
    {
        /// <summary>
        /// Bytes received but not yet taken. One read may bring a head and several frames, so a
        /// second reader on the same stream would miss what this one holds.
        /// </summary>
        private readonly List<byte> pending = [];

        public async Task<string> HeadAsync()
        {
            int end;
            while ((end = IndexOfEnd()) < 0)
                await MoreAsync();
            return Take(end + 4);
        }

        /// <summary>
        /// Needs the head that `HeadAsync` returned, with a Content-Length line in it; `First`
        /// throws without one. The 15 characters skipped are "Content-Length:".
        /// </summary>
        public async Task BodyAsync(string head)
        {
            var length = head.Split("\r\n").First(h => h.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))[15..].Trim();
            int count = int.Parse(length, System.Globalization.CultureInfo.InvariantCulture);
            while (pending.Count < count)
                await MoreAsync();
            Take(count);
        }

        public async Task<string> FrameAsync()
        {
            // The count of two comes first because `Header` and `Length` look at the second byte.
            while (pending.Count < 2 || pending.Count < Header() + Length())
                await MoreAsync();
            // Both are worked out before anything is taken, since `Take` shifts the buffer and
            // `pending[1]` would then be payload.
            int header = Header(), length = Length();
            Take(header);
            return Take(length);
        }

        /// <summary>
        /// Unmasked frames have two header bytes, or four when the marker 126 announces a 16-bit
        /// length. Payloads of up to 65,535 bytes are covered.
        /// </summary>
        private int Header() => (pending[1] & 0x7f) == 126 ? 4 : 2;

        /// <summary>
        /// Until the 16-bit length has arrived this gives a huge number, so the caller reads on;
        /// half of the maximum leaves room to add the header without overflow. Bytes 81 7E 01 2C
        /// mean 1 * 256 + 44 = 300.
        /// </summary>
        private int Length() => (pending[1] & 0x7f) == 126 ? pending.Count < 4 ? int.MaxValue / 2 : (pending[2] << 8) | pending[3] : pending[1] & 0x7f;

        private int IndexOfEnd()
        {
            for (int i = 0; i + 3 < pending.Count; i++)
            {
                if (pending[i] == '\r' && pending[i + 1] == '\n' && pending[i + 2] == '\r' && pending[i + 3] == '\n')
                    return i;
            }
            return -1;
        }

        private string Take(int count)
        {
            var text = Encoding.UTF8.GetString(pending.GetRange(0, count).ToArray());
            pending.RemoveRange(0, count);
            return text;
        }

        private async Task MoreAsync()
        {
            // The 20 seconds bound one read, not a whole message.
            using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            var buffer = new byte[4096];
            int read = await stream.ReadAsync(buffer, bound.Token);
            // A read of zero bytes means the stream has ended; without this check the callers'
            // loops would spin for ever.
            Assert.True(read > 0, "the server closed the connection");
            pending.AddRange(buffer.AsSpan(0, read));
        }
    }
}
