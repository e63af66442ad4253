using System.Collections;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Utility;

/// <summary>
/// Runs the whole life of a toast: fade in over half a second, hold, fade out, then remove the
/// toast's object. Only the alpha changes; the template sets the colours.
/// </summary>
public sealed class FadeInFadeOut : Component
{
    private const float FadeSeconds = 0.5f;

    /// <summary>The label that shows the notice; its template text is the default notice.</summary>
    public Text? toastText;

    /// <summary>The panel behind the text; it fades with the text, up to <see cref="backgroundAlpha"/>.</summary>
    public Image? background;

    public float backgroundAlpha = 1f;

    /// <summary>Smallest height of the panel; it grows to fit a longer text.</summary>
    public float minimumHeight = 84f;

    public float padding = 18f;

    /// <summary>Starts the toast sequence and returns at once.</summary>
    public void showToast(string text, float duration) => StartCoroutine(showToastCOR(text, duration));

    /// <summary>The toast sequence: <paramref name="duration"/> is the time it stays fully shown.</summary>
    public IEnumerator showToastCOR(string text, float duration)
    {
        if (toastText is null)
        {
            Debug.LogError("A toast has no text label to show.");
            Destroy(gameObject);
            yield break;
        }

        if (!string.IsNullOrEmpty(text))
        {
            toastText.text = text;
        }

        FitHeight(toastText);
        yield return fadeInAndOut(toastText, true, FadeSeconds);
        var counter = 0f;
        while (counter < duration)
        {
            counter += Time.deltaTime;
            yield return null;
        }

        yield return fadeInAndOut(toastText, false, FadeSeconds);
        Destroy(gameObject);
    }

    /// <summary>Fades the label (and the panel) in or out over <paramref name="duration"/> seconds.</summary>
    public IEnumerator fadeInAndOut(Text targetText, bool fadeIn, float duration)
    {
        var from = fadeIn ? 0f : 1f;
        var to = fadeIn ? 1f : 0f;
        var counter = 0f;
        while (counter < duration)
        {
            counter += Time.deltaTime;
            var alpha = from + ((to - from) * Math.Min(counter / duration, 1f));
            var rgb = (toastText ?? targetText).color;
            targetText.color = rgb.WithAlpha(alpha);
            if (background is not null)
            {
                background.color = background.color.WithAlpha(alpha * backgroundAlpha);
            }

            yield return null;
        }
    }

    private void FitHeight(Text label)
    {
        var panel = gameObject.GetComponent<RectTransform>();
        if (panel is not null)
        {
            var needed = label.preferredHeight + (2 * padding);
            panel.sizeDelta = panel.sizeDelta with { Y = Math.Max(minimumHeight, needed) };
        }
    }
}
