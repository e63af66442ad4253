using Orleans.Storage;

namespace Tolvo.Server.Players;

/// <summary>Writing grain state to a store that may have lost its data.</summary>
internal static class StateWrites
{
    /// <summary>
    /// Writes the state. A store that came back empty (a Redis restarted without its data) is
    /// written afresh; one that holds a state written elsewhere is left alone and the write throws
    /// <see cref="InconsistentStateException"/>.
    /// </summary>
    public static async Task WriteOrRecreateAsync<T>(this IPersistentState<T> state)
    {
        try
        {
            await state.WriteStateAsync().ConfigureAwait(true);
        }
        catch (InconsistentStateException)
        {
            var mine = state.State;
            await state.ReadStateAsync().ConfigureAwait(true);
            if (state.RecordExists)
                throw;
            state.State = mine;
            await state.WriteStateAsync().ConfigureAwait(true);
        }
    }
}
