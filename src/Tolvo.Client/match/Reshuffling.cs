using System.Collections;
using System.Numerics;
using Tolvo.Engine;

namespace Project.Managers;

/// <summary>
/// The reshuffle shown when the open deck goes back into the closed deck: ten card backs glide
/// from the open deck to the closed pile, then five pass behind the pile and come up on top. It
/// runs beside the replay of the move that needed it and moves only its own temporary objects.
/// </summary>
public static class Reshuffling
{
    /// <summary>The animation on <paramref name="table"/>, as a sequence of the table.</summary>
    public static IEnumerator Play(TolvoManager table)
    {
        ArgumentNullException.ThrowIfNull(table);
        if (table.scriptAudioSource is { } audio)
        {
            audio.clip = table.shuffleSound;
            audio.Play();
        }

        var scale = new Vector3(table.deckScale, table.deckScale, 1);
        var time = table.tempShuffleTime;
        for (var i = 0; i < 10; i++)
        {
            var back = Back(table, table.openDeckVector, scale);
            if (table.closedDeck is not null)
            {
                yield return TableObjects.Glide(back.transform, table.closedDeck.transform, time);
            }

            Component.Destroy(back);
        }

        var closed = table.closedDeckVector;
        var height = table.openDeck?.GetComponent<SpriteRenderer>()?.bounds.height ?? 0f;
        var shufflePoint = new GameObject(TolvoManager.SHUFFLE_POINT);
        shufflePoint.transform.position = new Vector3(closed.X, closed.Y - height, closed.Z + 1);
        var topPoint = new GameObject(TolvoManager.SHUFFLE_TOP);
        topPoint.transform.position = new Vector3(closed.X, closed.Y, closed.Z - 1);
        var behindPile = new Vector3(closed.X, closed.Y, closed.Z + 1);
        for (var i = 0; i < 5; i++)
        {
            var back = Back(table, behindPile, scale);
            if (back.GetComponent<CardAnimator>() is { } motion)
            {
                yield return motion.changePosition(shufflePoint.transform, time);
                yield return motion.changePosition(topPoint.transform, time);
            }

            Component.Destroy(back);
        }

        Component.Destroy(shufflePoint);
        Component.Destroy(topPoint);
    }

    /// <summary>
    /// A card back for the reshuffle. It is renamed and untagged: a copy that kept the drawable
    /// card's name and tag would pass for the drawable card or take a tap meant for it.
    /// </summary>
    private static GameObject Back(TolvoManager table, Vector3 position, Vector3 scale)
    {
        var back = Component.Instantiate(table.closedCardTemplate!, position);
        back.name = TolvoManager.SHUFFLE_CARD;
        back.tag = "Untagged";
        back.transform.localScale = scale;
        return back;
    }
}
