using System.Numerics;
using Tolvo.Engine;

namespace SolitaireGame;

/// <summary>A glowing frame laid over a card or a place (the keyboard's focus, a hint's target), for a while or until moved.</summary>
public sealed class TableMarker : Component
{
    public SpriteRenderer frame = null!;

    private GameObject? over;
    private float hideAt = float.MaxValue;

    /// <summary>What the frame is over now; null while hidden.</summary>
    public GameObject? Over => frame.gameObject.activeSelf ? over : null;

    /// <summary>Frames <paramref name="target"/>, for <paramref name="seconds"/> or until moved or hidden.</summary>
    public void Show(GameObject target, float seconds = float.MaxValue)
    {
        over = target;
        hideAt = seconds == float.MaxValue ? float.MaxValue : Time.time + seconds;
        frame.gameObject.SetActive(true);
        Follow();
    }

    public void Hide()
    {
        over = null;
        frame.gameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (over is null || !frame.gameObject.activeSelf)
        {
            return;
        }

        if (!GameObject.Exists(over) || Time.time > hideAt)
        {
            Hide();
            return;
        }

        Follow();
    }

    // Centred on the card's picture (or the place's outline), above every card.
    private void Follow()
    {
        var bounds = over!.GetComponent<SpriteRenderer>()?.bounds ?? over.GetComponent<Collider2D>()?.bounds;
        var centre = bounds?.center ?? new Vector2(over.transform.position.X, over.transform.position.Y);
        frame.transform.position = new Vector3(centre.X, centre.Y, -7.5f);
    }
}
