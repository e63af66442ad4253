using Project.Utility;
using Tolvo.Engine;

namespace Project.Managers;

/// <summary>The boot component: brings up the main menu (or <see cref="firstLevel"/>) once the scene loader is in place.</summary>
public sealed class ApplicationManager : Component
{
    /// <summary>The screen the boot brings up: the main menu, or another screen a start option asks for.</summary>
    public string firstLevel = SceneList.MAIN_MENU;

    // Start rather than Awake, so that the scene loader on the boot object has claimed its instance.
    protected override void Start()
    {
        PlayerSettings.Current.Load();
        var loader = SceneManagementManager.Instance;
        if (loader is null)
        {
            Debug.LogError("No scene loader in the boot scene: the main menu cannot be loaded.");
            return;
        }

        loader.LoadLevel(firstLevel, static _ => { }, false);
    }
}
