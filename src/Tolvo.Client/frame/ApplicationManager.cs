using Project.Utility;
using Tolvo.Engine;

namespace Project.Managers;

/// <summary>The boot component: brings up the main menu once the scene loader is in place.</summary>
public sealed class ApplicationManager : Component
{
    // Start rather than Awake, so that the scene loader on the boot object has claimed its instance.
    protected override void Start()
    {
        var loader = SceneManagementManager.Instance;
        if (loader is null)
        {
            Debug.LogError("No scene loader in the boot scene: the main menu cannot be loaded.");
            return;
        }

        loader.LoadLevel(SceneList.MAIN_MENU, static _ => { }, false);
    }
}
