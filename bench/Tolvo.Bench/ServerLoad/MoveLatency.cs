using System.Diagnostics;

namespace Tolvo.Bench.ServerLoad;

/// <summary>
/// Times each move of one table from the mover's emit to the moment the last seat that gets its
/// broadcast has it. Every seat receives a table's broadcasts in the order the moves were made,
/// so each seat walks the table's list of emitted moves, skipping those sent to the mover alone.
/// </summary>
internal sealed class MoveLatency(int seats, LatencySink sink, LatencySink moverSink)
{
    private readonly object gate = new();
    private readonly List<Pending> moves = [];
    private readonly int[] next = new int[seats];
    private int completedBefore;

    public void Emitted(int mover, bool moverOnly)
    {
        lock (gate)
            moves.Add(new Pending(Stopwatch.GetTimestamp(), mover, moverOnly, moverOnly ? 1 : seats));
    }

    public void Received(int seat)
    {
        long now = Stopwatch.GetTimestamp();
        lock (gate)
        {
            int i = next[seat] - completedBefore;
            while (i < moves.Count && moves[i].MoverOnly && moves[i].Mover != seat)
                i++;
            if (i < 0 || i >= moves.Count)
                return;
            next[seat] = i + completedBefore + 1;
            var move = moves[i];
            if (seat == move.Mover)
                moverSink.Add(Stopwatch.GetElapsedTime(move.Emitted, now));
            if (--move.Waiting == 0)
                sink.Add(Stopwatch.GetElapsedTime(move.Emitted, now));
            moves[i] = move;
            // Forget moves every seat is past.
            int done = next.Min() - completedBefore;
            if (done > 64)
            {
                moves.RemoveRange(0, done);
                completedBefore += done;
            }
        }
    }

    // A value in the table's list, so timing a move allocates nothing.
    private struct Pending(long emitted, int mover, bool moverOnly, int waiting)
    {
        public readonly long Emitted = emitted;
        public readonly int Mover = mover;
        public readonly bool MoverOnly = moverOnly;
        public int Waiting = waiting;
    }
}
