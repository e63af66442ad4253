using Project.Scenes;
using Tolvo.Engine;
using Tolvo.Engine.Hosting;

namespace Tolvo.Client.Tests;

/// <summary>Headless games for client tests: the real boot scene, with stand-ins for screens a test leaves out.</summary>
internal static class ClientHost
{
    /// <summary>A booted game whose scenes are the real boot scene plus <paramref name="scenes"/>; nothing has run yet.</summary>
    public static HeadlessHost Boot(params (string Name, Action<Scene> Build)[] scenes)
    {
        var host = new HeadlessHost();
        host.Game.Scenes.Register(BootScene.NAME, BootScene.Build);
        foreach (var (name, build) in scenes)
        {
            host.Game.Scenes.Register(name, build);
        }

        host.Boot(BootScene.NAME);
        return host;
    }

    /// <summary>A scene with nothing in it.</summary>
    public static (string, Action<Scene>) Empty(string name) => (name, static _ => { });

    /// <summary>Lines of the log that are exactly <paramref name="line"/>.</summary>
    public static int CountExact(this HeadlessHost host, string line) =>
        host.Log.Entries.Count(entry => entry.Text == line);
}
