using System.Text.Json;
using System.Text.Json.Serialization;
using Tolvo.Engine;
using Tolvo.Engine.Storage;

namespace SolitaireGame;

/// <summary>
/// The statistics kept between runs in "solitaire-stats.json" in the preferences folder: one
/// record per draw mode and the running Vegas total. Written through on every change, atomically.
/// A damaged file is set aside and counting starts afresh, as the preferences do.
/// </summary>
public sealed class SolitaireStats
{
    public const string FILE_NAME = "solitaire-stats.json";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull };

    private string? path;

    public ModeStats DrawOne { get; set; } = new();

    public ModeStats DrawThree { get; set; } = new();

    /// <summary>The Vegas score carried over from game to game.</summary>
    public int VegasTotal { get; set; }

    public ModeStats For(int drawCount) => drawCount == 1 ? DrawOne : DrawThree;

    /// <summary>The file beside the preferences file; null when preferences are not kept on disk.</summary>
    public static string? PathBeside(string? prefsPath) =>
        prefsPath is null ? null : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefsPath))!, FILE_NAME);

    /// <summary>Reads the statistics at <paramref name="file"/> (none yet: all zero; damaged: set aside, all zero).</summary>
    public static SolitaireStats Load(string? file, LogBuffer log, TimeProvider wallClock)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(wallClock);
        var stats = new SolitaireStats();
        if (file is not null && File.Exists(file))
        {
            try
            {
                stats = JsonSerializer.Deserialize<SolitaireStats>(File.ReadAllText(file), Json) ?? throw new JsonException("empty");
                stats.DrawOne ??= new ModeStats();
                stats.DrawThree ??= new ModeStats();
                if (!stats.IsPlausible())
                {
                    throw new JsonException("counts out of range");
                }
            }
            catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
            {
                DamagedFile.SetAside(file, "Solitaire statistics file", exception.Message, "started counting afresh", log, wallClock);
                stats = new SolitaireStats();
            }
        }

        stats.path = file;
        return stats;
    }

    public void RecordWin(int drawCount, int seconds, int? score)
    {
        var mode = For(drawCount);
        mode.Played++;
        mode.Won++;
        mode.CurrentStreak++;
        mode.BestStreak = Math.Max(mode.BestStreak, mode.CurrentStreak);
        mode.BestTime = mode.BestTime is { } best ? Math.Min(best, seconds) : seconds;
        if (score is { } points)
        {
            mode.BestScore = mode.BestScore is { } top ? Math.Max(top, points) : points;
        }

        Save();
    }

    public void RecordLoss(int drawCount)
    {
        var mode = For(drawCount);
        mode.Played++;
        mode.CurrentStreak = 0;
        Save();
    }

    public void AddVegas(int points)
    {
        VegasTotal += points;
        Save();
    }

    /// <summary>Back to nothing played, the Vegas total included.</summary>
    public void Reset()
    {
        DrawOne = new ModeStats();
        DrawThree = new ModeStats();
        VegasTotal = 0;
        Save();
    }

    private bool IsPlausible() => new[] { DrawOne, DrawThree }.All(m =>
        m.Played >= 0 && m.Won >= 0 && m.Won <= m.Played && m.CurrentStreak >= 0 && m.BestStreak >= m.CurrentStreak && m.BestTime is null or >= 0);

    private void Save()
    {
        if (path is null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, JsonSerializer.Serialize(this, Json));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Solitaire statistics could not be saved: {exception.Message}");
        }
    }
}
