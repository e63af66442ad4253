using System.Numerics;
using Tolvo.Engine;

namespace Project.Utility;

/// <summary>Shows toasts: a fresh copy of a toast template on the canvas, which then removes itself.</summary>
public static class Toast
{
    public const float DURATION = 5f;

    /// <summary>
    /// Makes a toast from <paramref name="template"/> on the canvas of <paramref name="owner"/>'s scene
    /// (any canvas when that scene has none) and starts it. Empty text shows the template's own text.
    /// The caller keeps no reference: the toast removes itself.
    /// </summary>
    public static void Show(Component owner, GameObject? template, string text, float duration = DURATION)
    {
        if (template is null)
        {
            Debug.LogError("No toast template is set: the notice cannot be shown.");
            return;
        }

        var toast = Component.Instantiate(template, Vector3.Zero);
        var canvas = FindCanvas(owner);
        if (canvas is not null)
        {
            toast.transform.SetParent(canvas.transform, false);
            toast.transform.localPosition = Vector3.Zero;
        }

        var fade = toast.GetComponent<FadeInFadeOut>();
        if (fade is null)
        {
            Debug.LogError("The toast template carries no FadeInFadeOut.");
            Component.Destroy(toast);
            return;
        }

        fade.showToast(text, duration);
    }

    private static GameObject? FindCanvas(Component owner)
    {
        // While two screens are loaded during a switch, the toast belongs on its own screen's canvas.
        var own = owner.gameObject.scene;
        if (own is not null)
        {
            foreach (var candidate in GameObject.FindGameObjectsWithTag("Canvas"))
            {
                if (candidate.scene == own)
                {
                    return candidate;
                }
            }
        }

        return GameObject.FindWithTag("Canvas");
    }
}
