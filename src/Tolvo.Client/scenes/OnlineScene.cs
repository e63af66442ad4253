using Project.Networking;
using Tolvo.Engine;

namespace Project.Scenes;

/// <summary>The "Online" scene: the server connection client, loaded once by the main menu and never unloaded.</summary>
public static class OnlineScene
{
    public const string NAME = Project.Utility.SceneList.ONLINE;

    public static void Build(Scene scene)
    {
        _ = scene;
        var client = new GameObject("NetworkClient").AddComponent<NetworkClient>();
        client.url = ClientSettings.Current.ServerUrl;
        client.connectAfter = ClientSettings.Current.ServerStarting;
    }
}
