using Tolvo.Engine.Hosting;

namespace Tolvo.Engine.Tests;

internal static class TestHost
{
    /// <summary>A headless game whose first scene is built by <paramref name="build"/>.</summary>
    public static HeadlessHost Start(Action<Scene> build, params (string Name, Action<Scene> Build)[] scenes)
    {
        var host = new HeadlessHost();
        host.Game.Scenes.Register("Boot", build);
        foreach (var (name, builder) in scenes)
        {
            host.Game.Scenes.Register(name, builder);
        }

        host.Boot("Boot");
        return host;
    }
}
