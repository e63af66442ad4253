using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tolvo.Desktop;

/// <summary>
/// Writes keys into the settings file and keeps everything else in it as it was. A file that is
/// not a JSON object is left alone (the player may be in the middle of editing it); the write goes
/// through a temporary file, so a crash never leaves half a file.
/// </summary>
internal static class SettingsFile
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static bool Update(string path, IReadOnlyDictionary<string, JsonNode?> values, Action<string> log)
    {
        try
        {
            var root = new JsonObject();
            if (File.Exists(path))
            {
                if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject existing)
                {
                    log($"tolvo: {path} is not a JSON object; the window's place is not saved in it.");
                    return false;
                }

                root = existing;
            }

            foreach (var (key, value) in values)
            {
                root[key] = value;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, root.ToJsonString(Indented));
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException)
        {
            log($"tolvo: the settings could not be saved to {path} ({exception.Message}).");
            return false;
        }
    }
}
