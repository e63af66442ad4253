namespace Project.Utility;

/// <summary>The names of the client's scenes, as the engine knows them.</summary>
public static class SceneList
{
    public const string MAIN_MENU = "MainMenu";
    public const string GAME = "Game";
    public const string ONLINE = "Online";
    public const string LOBBY = "Lobby";
    public const string TUTORIAL = "Tutorial";
    public const string SOLITAIRE = "Solitaire";
}
