using System.Globalization;
using Project.Networking;
using Tolvo.Engine;
using Tolvo.Engine.UI;
using static Project.Networking.PayloadReader;

namespace Project.Managers;

/// <summary>
/// The lobby's read-only line about the server's turn clock ("clockSettings"): how long a turn
/// and the look at the starting cards may take. Hidden until the server says; a server without a
/// clock never does.
/// </summary>
public sealed class ClockSettingsLabel : Component
{
    public Text? label;

    protected override void Awake() => NetworkClient.ClockSettings += OnClockSettings;

    protected override void OnDestroy() => NetworkClient.ClockSettings -= OnClockSettings;

    /// <summary>"clockSettings" {turnTime, readyTime} in whole seconds, 0 for a part that is off.</summary>
    public void OnClockSettings(SocketIOEvent received)
    {
        var text = Describe(ReadInt(received.data, "turnTime"), ReadInt(received.data, "readyTime"));
        if (label is null)
            return;
        label.text = text;
        label.gameObject.SetActive(text.Length > 0);
    }

    /// <summary>The line for these times; empty when both are off.</summary>
    public static string Describe(int turnSeconds, int readySeconds)
    {
        var parts = new List<string>(2);
        if (turnSeconds > 0)
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{turnSeconds} s a turn"));
        if (readySeconds > 0)
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{readySeconds} s to look at your cards"));
        return parts.Count == 0 ? "" : "Turn clock: " + string.Join(", ", parts);
    }
}
