using Project.Utility;
using Tolvo.Engine;

namespace Project.Scenes;

/// <summary>Every scene of the client, registered by name with its builder.</summary>
public static class GameScenes
{
    /// <summary>The scene a host boots.</summary>
    public const string FirstScene = BootScene.NAME;

    public static void RegisterAll(SceneSystem scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(BootScene.NAME, BootScene.Build);
        scenes.Register(SceneList.MAIN_MENU, MainMenuScene.Build);
        scenes.Register(SceneList.LOBBY, LobbyScene.Build);
    }
}
