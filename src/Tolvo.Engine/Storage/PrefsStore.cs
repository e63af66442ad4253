using System.Text.Json;

namespace Tolvo.Engine.Storage;

/// <summary>
/// String preferences kept in a JSON file, written through on every change (atomically, via a
/// temporary file). A damaged file is moved aside and the game starts from defaults.
/// </summary>
public sealed class PrefsStore
{
    private readonly Dictionary<string, string> values;
    private readonly string? path;
    private readonly LogBuffer log;

    private PrefsStore(string? path, Dictionary<string, string> values, LogBuffer log)
    {
        this.path = path;
        this.values = values;
        this.log = log;
    }

    public string? FilePath => path;

    /// <summary>The default place: $XDG_CONFIG_HOME/tolvo (or ~/.config/tolvo) on Linux, the roaming app data folder elsewhere.</summary>
    public static string DefaultDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg
            : OperatingSystem.IsLinux() ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config")
            : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        return Path.Combine(root, "tolvo");
    }

    /// <summary>Reads the file at <paramref name="path"/>; a damaged one is kept aside under a name stamped from <paramref name="wallClock"/>.</summary>
    public static PrefsStore Open(string? path, LogBuffer log, TimeProvider wallClock)
    {
        ArgumentNullException.ThrowIfNull(wallClock);
        if (path is null || !File.Exists(path))
        {
            return new PrefsStore(path, [], log);
        }

        try
        {
            var text = File.ReadAllText(path);
            var values = JsonSerializer.Deserialize<Dictionary<string, string>>(text) ?? [];
            return new PrefsStore(path, values, log);
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            DamagedFile.SetAside(path, "Preferences file", exception.Message, "started from defaults", log, wallClock);
            return new PrefsStore(path, [], log);
        }
    }

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var value) ? value : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetString(string key, string value)
    {
        if (values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            Save();
        }
    }

    public void Save()
    {
        if (path is null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, JsonSerializer.Serialize(values, new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"Preferences could not be saved: {exception.Message}");
        }
    }
}
