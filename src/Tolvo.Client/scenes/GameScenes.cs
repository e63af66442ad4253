using Project.Utility;
using Tolvo.Engine;

namespace Project.Scenes;

/// <summary>Every scene of the game, registered in one place, and the scene a normal start opens.</summary>
public static class GameScenes
{
    /// <summary>The scene a plain start opens.</summary>
    public const string FirstScene = BootScene.NAME;

    /// <summary>The solitaire game's scene, opened from the main menu (or by the program's --solitaire).</summary>
    public const string Solitaire = SolitaireScene.Name;

    public static void RegisterAll(SceneSystem scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(BootScene.NAME, BootScene.Build);
        scenes.Register(SceneList.MAIN_MENU, MainMenuScene.Build);
        scenes.Register(OnlineScene.NAME, OnlineScene.Build);
        scenes.Register(SceneList.LOBBY, LobbyScene.Build);
        GameScene.Register(scenes);
        GalleryScene.Register(scenes);
        SolitaireScene.Register(scenes);
        TutorialScene.Register(scenes);
    }
}
