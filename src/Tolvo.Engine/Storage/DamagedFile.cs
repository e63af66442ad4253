namespace Tolvo.Engine.Storage;

/// <summary>Sets a file that could not be read aside (as "NAME.damaged-TIME"), so a fresh one can take its place and the old one stays for a look.</summary>
public static class DamagedFile
{
    /// <summary>
    /// Moves <paramref name="path"/> aside and logs it as an error: "{label} was damaged ({reason});
    /// kept it as {aside} and {outcome}.", or that it could not be moved.
    /// </summary>
    public static void SetAside(string path, string label, string reason, string outcome, LogBuffer log, TimeProvider wallClock)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(wallClock);
        var aside = $"{path}.damaged-{wallClock.GetUtcNow():yyyyMMddHHmmss}";
        try
        {
            File.Move(path, aside, overwrite: true);
            log.Write(LogLevel.Error, $"{label} was damaged ({reason}); kept it as {aside} and {outcome}.");
        }
        catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"{label} was damaged and could not be moved aside: {moveFailure.Message}");
        }
    }
}
