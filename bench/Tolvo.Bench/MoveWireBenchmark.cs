/*
 * Measures the text side of one move in both directions. Setup plays a real opening move in a
 * seeded match and keeps its messages, so FrameBroadcast frames the same payloads each time, while
 * ReadMove parses a fixed incoming frame.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Tolvo.Server.Game;
using Tolvo.Server.Protocol;
using Tolvo.Server.Wire;

namespace Tolvo.Bench;

/// <summary>
/// The server's wire work for one move, without the socket: reading the mover's "playerMove"
/// frame into its fields, and framing the four seats' broadcast of it.
/// </summary>
[MemoryDiagnoser]
public class MoveWireBenchmark
{
    /// <summary>
    /// In Socket.IO framing the 4 marks a message and the 2 an event; ReadMove skips the 4 before
    /// parsing.
    /// </summary>
    private readonly byte[] incoming = "42[\"playerMove\",{\"move\":\"0x3x23x1\",\"cardValue\":[5,49],\"turnPointer\":1}]"u8.ToArray();
    private Outgoing[] broadcast = [];

    [GlobalSetup]
    public void Setup()
    {
        var match = new Match(["A", "B", "C", "D"], 0, new SeededShuffler(1));
        match.Start();
        for (var seat = 0; seat < 4; seat++)
            match.Ready(seat);
        var result = match.Move(0, "0", [0], 0);
        // A refused move stops the run here, rather than leaving an empty broadcast to be timed.
        broadcast = result.Accepted ? [.. result.Messages] : throw new InvalidOperationException(result.Refusal);
    }

    [Benchmark]
    public int ReadMove()
    {
        var text = Encoding.UTF8.GetString(incoming);
        using var packet = SocketIoFrames.Read(text.AsMemory(1));
        Payload.TryString(packet.Payload, "move", out var move);
        Payload.TryIntArray(packet.Payload, "cardValue", 8, out var cards);
        Payload.TryInt(packet.Payload, "turnPointer", out var turn);
        return move.Length + cards.Length + turn;
    }

    [Benchmark]
    public int FrameBroadcast()
    {
        var bytes = 0;
        foreach (var message in broadcast)
        {
            var frame = FrameWriter.Event(message.Event, message.PayloadJson.Span);
            bytes += frame.Length;
            // The length is read before the frame is released.
            frame.Release();
        }
        return bytes;
    }
}
