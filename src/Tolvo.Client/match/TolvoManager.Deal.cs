using System.Collections;
using Project.Networking;
using Tolvo.Engine;

namespace Project.Managers;

/// <summary>The building and dealing of a table (<see cref="TableBuilder"/>), and the hold on seat events until the deal has ended.</summary>
public sealed partial class TolvoManager
{
    private TableBuilder? tableBuilder;

    internal TableBuilder Builder => tableBuilder ??= new TableBuilder(this);

    /// <summary>Builds the decks and starts the deal.</summary>
    public void DrawCards(GameStartData start)
    {
        ArgumentNullException.ThrowIfNull(start);
        Debug.Log("Screen " + Screen.width + " x " + Screen.height);
        Builder.Deal(start.noOfPlayers);
    }

    /// <summary>Shows the local player two of their cards and opens the ready phase.</summary>
    public void TurnStartingCards() => Ready.Open();

    /// <summary>Whether a deal is under way: its zones are not all made, and the ready phase has not begun.</summary>
    public bool IsDealing => Sequencer.Dealing;

    /// <summary>
    /// Runs <paramref name="action"/> now, or, while a deal is under way, once it has ended, in the
    /// order of arrival. Events about seats (a ready signal, a connection mark) may arrive while
    /// their zone is still being dealt, and must not be lost or undone by the deal's end.
    /// </summary>
    public void WhenDealt(Action action) => Sequencer.WhenDealt(action);

    /// <summary>Glides <paramref name="from"/> onto <paramref name="to"/>; lasts about <paramref name="duration"/>² seconds.</summary>
    public IEnumerator TakeCardToPosition(Transform from, Transform to, float duration)
        => TableObjects.Glide(from, to, duration);
}
