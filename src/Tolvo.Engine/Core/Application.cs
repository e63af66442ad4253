namespace Tolvo.Engine;

/// <summary>The program around the running game.</summary>
public static class Application
{
    /// <summary>Asks the host to end the program after this frame.</summary>
    public static void Quit() => Game.Current.QuitRequested = true;
}
