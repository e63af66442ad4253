namespace Project.Managers;

/// <summary>The life of one queued replay: waiting its turn, playing, then gone from the queue.</summary>
public enum ReplayState
{
    Waiting,
    Playing,
    Done,
}
