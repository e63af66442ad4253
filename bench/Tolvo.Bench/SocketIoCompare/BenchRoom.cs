using System.Diagnostics;
using Tolvo.Bench.ServerLoad;

namespace Tolvo.Bench.SocketIoCompare;

/// <summary>
/// One room of four connections in this process: numbers each seat's moves and times each move
/// from its emit to the moment the last of the four has it. In flat-out mode a seat sends its
/// next move as soon as its own copy of the last one is back.
/// </summary>
internal sealed class BenchRoom(int index, LatencySink sink)
{
    public const int Seats = 4;
    // Moves of one seat that may be under way at once before their counts are reused.
    private const int Ring = 1024;

    private readonly object gate = new();
    private readonly int[] numbers = new int[Seats * Ring];
    private readonly int[] copies = new int[Seats * Ring];
    private readonly int[] sent = new int[Seats];
    private int turn;
    private volatile bool flatOut;

    public int Index => index;

    public BenchConnection[] Connections { get; } = new BenchConnection[Seats];

    /// <summary>Whether each seat answers its own returning move with the next one.</summary>
    public bool FlatOut
    {
        get => flatOut;
        set => flatOut = value;
    }

    /// <summary>Listens for the room's moves on every seat.</summary>
    public void Listen()
    {
        for (int seat = 0; seat < Seats; seat++)
        {
            int receiver = seat;
            Connections[seat].OnMove = (payload, arrived) => Received(receiver, payload, arrived);
        }
    }

    /// <summary>The next seat in turn sends a move (the fixed-rate mode).</summary>
    public Task SendNextAsync()
    {
        int seat = (int)((uint)Interlocked.Increment(ref turn) % Seats);
        return SendAsync(seat);
    }

    public Task SendAsync(int seat) => Connections[seat].SendMoveAsync(index, seat, Interlocked.Increment(ref sent[seat]));

    private void Received(int receiver, ReadOnlySpan<byte> payload, long arrived)
    {
        if (!MovePayload.TryRead(payload, out int seat, out int number, out long emitted) || (uint)seat >= Seats)
            return;
        int slot = seat * Ring + (number & (Ring - 1));
        bool last;
        lock (gate)
        {
            if (numbers[slot] != number)
            {
                numbers[slot] = number;
                copies[slot] = 0;
            }
            last = ++copies[slot] == Seats;
        }
        if (last)
            sink.Add(Stopwatch.GetElapsedTime(emitted, arrived));
        if (receiver == seat && flatOut)
            _ = SendAsync(seat);
    }
}
