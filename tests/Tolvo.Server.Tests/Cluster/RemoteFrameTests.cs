/*
 * Packs frames back to back into one byte array with RemoteFrame.WriteTo and takes them out again
 * with RemoteFrame.TryRead. Pack and Read are the two halves of every test, and Read also reports
 * how many bytes it could not turn into frames. The tests differ in what happens to the bytes in
 * between: nothing, a cut at the end, or stray bytes added.
 */
using System.Buffers;
using System.Text;
using Tolvo.Server.Players;

namespace Tolvo.Server.Tests.Cluster;

/// <summary>Frames packed into one delivery for another silo come out as they went in, and a damaged delivery is read no further.</summary>
public sealed class RemoteFrameTests
{
    /// <summary>
    /// The ë takes two bytes in UTF-8, so a length counted in characters would come out one short.
    /// The empty payload checks that a frame with no body does not swallow or end the ones after
    /// it.
    /// </summary>
    private static readonly RemoteFrame[] Frames =
    [
        new("3f9a0c", "playerMove", Encoding.UTF8.GetBytes("""{"card":3,"name":"Zoë"}""")),
        new("3f9a0c", "nra", []),
        new("b71e44", "matchOver", Encoding.UTF8.GetBytes("[1,2,3]")),
    ];

    [Fact]
    public void Packed_frames_read_back_in_order_with_their_bytes()
    {
        var read = Read(Pack(Frames), out int rest);

        Assert.Equal(0, rest);
        Assert.Equal(Frames.Select(Text), read.Select(Text));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void A_delivery_cut_short_keeps_the_whole_frames_before_the_cut(int cut)
    {
        // The last payload, [1,2,3], is 7 bytes by itself, so losing 1 or 5 bytes from the end
        // damages only the third frame and leaves the first two whole.
        var whole = Pack(Frames);
        var read = Read(whole[..^cut], out int rest);

        Assert.Equal(Frames[..2].Select(Text), read.Select(Text));
        Assert.True(rest > 0);
    }

    [Fact]
    public void A_length_past_the_end_is_not_a_frame()
    {
        // Six stray bytes follow one good frame. Reading must stop in front of them and consume
        // none, which leaves rest at 6.
        byte[] damaged = [.. Pack(Frames[..1]), 0xff, 0xff, 0xff, 0x7f, 1, 2];

        Assert.Single(Read(damaged, out int rest));
        Assert.Equal(6, rest);
    }

    private static byte[] Pack(IEnumerable<RemoteFrame> frames)
    {
        var delivery = new ArrayBufferWriter<byte>();
        foreach (var frame in frames)
            frame.WriteTo(delivery);
        return delivery.WrittenSpan.ToArray();
    }

    private static List<RemoteFrame> Read(byte[] delivery, out int rest)
    {
        var read = new List<RemoteFrame>();
        ReadOnlySpan<byte> span = delivery;
        // TryRead moves the span past each frame it accepts, so the loop ends at the first false
        // and the span's length is then what was left unread.
        while (RemoteFrame.TryRead(ref span, out var gid, out var eventName, out var payload))
            read.Add(new RemoteFrame(Encoding.UTF8.GetString(gid), eventName, payload.ToArray()));
        rest = span.Length;
        return read;
    }

    /// <summary>
    /// Compares payloads by their content, as two byte arrays with equal bytes are not equal to
    /// each other in .NET.
    /// </summary>
    private static string Text(RemoteFrame frame) => $"{frame.Gid} {frame.Event} {Encoding.UTF8.GetString(frame.Payload)}";
}
