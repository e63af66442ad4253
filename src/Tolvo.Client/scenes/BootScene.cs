using Project.Managers;
using Project.Utility;
using Tolvo.Engine;

namespace Project.Scenes;

/// <summary>The boot scene: the scene loader and the boot component, which brings up the main menu.</summary>
public static class BootScene
{
    public const string NAME = "Boot";

    public static void Build(Scene scene)
    {
        _ = scene;
        var boot = new GameObject("Boot");
        boot.AddComponent<SceneManagementManager>();
        boot.AddComponent<ApplicationManager>();
    }
}
