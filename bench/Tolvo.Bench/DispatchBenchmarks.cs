using BenchmarkDotNet.Attributes;
using Project.Networking;
using Tolvo.Engine.Json;

namespace Tolvo.Bench;

/// <summary>
/// From a frame that drains the queue to the hook: the cost per event of <see cref="SocketConnection.Dispatch"/>,
/// with events queued as the receive loop queues them (payload already parsed).
/// </summary>
[MemoryDiagnoser]
public class DispatchBenchmarks
{
    private const int Events = 10_000;

    private static readonly JsonValue Move = JsonValue.Parse("""
        {"turnPointer":1,"changeTurn":true,"move":"0x3x21x0","isTolvo":-1,"nextTurn":2,"gameEnd":false,
         "closedTopCard":17,"openCard":9,"allotPower":0,"othersMove":true,"playerCards":[1,2,3,4],
         "reshuffle":0,"burnCards":[]}
        """);

    private SocketConnection connection = null!;
    private int delivered;
    private PlayerMove? last;

    [GlobalSetup]
    public void Setup()
    {
        connection = new SocketConnection(new ConnectionSettings(), new NullLog());
        connection.On("tick", _ => delivered++);
        connection.On("playerMove", e => last = MessageReader.ReadPlayerMove(e.data));
    }

    [GlobalCleanup]
    public void Cleanup() => connection.Dispose();

    [IterationSetup(Target = nameof(DeliverToHook))]
    public void QueueTicks()
    {
        for (var i = 0; i < Events; i++)
            connection.Receive("tick", Move);
    }

    [IterationSetup(Target = nameof(DeliverAndReadMove))]
    public void QueueMoves()
    {
        for (var i = 0; i < Events; i++)
            connection.Receive("playerMove", Move);
    }

    /// <summary>Queue to hook, nothing else.</summary>
    [Benchmark(OperationsPerInvoke = Events)]
    public int DeliverToHook() => connection.Dispatch();

    /// <summary>Queue to hook, and the hook reads the move into its record as the table does.</summary>
    [Benchmark(OperationsPerInvoke = Events)]
    public int DeliverAndReadMove() => connection.Dispatch() + (last?.turnPointer ?? 0);

    private sealed class NullLog : IConnectionLog
    {
        public void Log(string message)
        {
        }

        public void LogError(string message)
        {
        }
    }
}
