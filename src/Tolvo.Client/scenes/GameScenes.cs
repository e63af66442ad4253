using Tolvo.Engine;

namespace Project.Scenes;

/// <summary>Every scene of the game, registered in one place, and the scene a normal start opens.</summary>
public static class GameScenes
{
    /// <summary>The scene a plain start opens.</summary>
    public const string FirstScene = GalleryScene.Name;

    /// <summary>The solitaire game's scene (no screen of the game opens it; the program's --solitaire does).</summary>
    public const string Solitaire = SolitaireScene.Name;

    public static void RegisterAll(SceneSystem scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        GalleryScene.Register(scenes);
        SolitaireScene.Register(scenes);
    }
}
