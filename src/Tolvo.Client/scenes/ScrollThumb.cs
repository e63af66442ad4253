using System.Numerics;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Scenes;

/// <summary>
/// A thin bar beside a scrolling text that shows there is more to read and where the view is:
/// its length is the visible share of the text, its place the scroll position. Hidden when all of
/// the text fits.
/// </summary>
public sealed class ScrollThumb : Component
{
    public ScrollRect? scroll;
    public RectTransform? track;
    public RectTransform? thumb;

    protected override void LateUpdate()
    {
        if (scroll is null || track is null || thumb is null || scroll.content is null)
        {
            return;
        }

        var range = scroll.ScrollRange;
        thumb.gameObject.SetActive(range > 0.5f);
        if (range <= 0.5f)
        {
            return;
        }

        var trackHeight = track.rect.height;
        var share = Math.Clamp(trackHeight / (trackHeight + range), 0.1f, 1f);
        var length = Math.Max(32f, trackHeight * share);
        var travel = trackHeight - length;
        thumb.anchorMin = new Vector2(0.5f, 1f);
        thumb.anchorMax = new Vector2(0.5f, 1f);
        thumb.pivot = new Vector2(0.5f, 1f);
        thumb.sizeDelta = new Vector2(track.rect.width, length);
        thumb.anchoredPosition = new Vector2(0, -travel * scroll.verticalPosition);
    }
}
