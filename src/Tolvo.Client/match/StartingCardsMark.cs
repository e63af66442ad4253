using Tolvo.Engine;
using Tolvo.Engine.Graphics;

namespace Project.Managers;

/// <summary>
/// A soft gold glow around the local player's two starting cards while the table asks them to
/// remember those cards: from the end of the deal until Ready is pressed or play starts. It reads
/// the same signs as the status line (the ready button up and still pressable), so a restore into
/// play never shows it.
/// </summary>
public sealed class StartingCardsMark : Component
{
    public TolvoManager? table;

    /// <summary>One glow per starting slot, in the order of <see cref="TolvoManager.StartingSlots"/>.</summary>
    public SpriteRenderer[] glows = [];

    /// <summary>How far in front of the slot the glow lies: just in front of the card (0.001), so its gold edge rims the card; its inside is clear.</summary>
    private const float DEPTH = -0.002f;

    private bool shown;

    // LateUpdate: the ready button and the zones have taken this frame's changes by then.
    protected override void LateUpdate()
    {
        var now = table is not null && TableReader.RemembersStartingCards(table) && table.playerZones.Count > 0;
        if (now)
        {
            Follow(table!.playerZones[0]);
        }

        if (now == shown)
        {
            return;
        }

        shown = now;
        foreach (var glow in glows)
        {
            glow.gameObject.SetActive(now);
        }
    }

    /// <summary>Lays each glow on its slot; the zones are rebuilt by a restore or a new deal, so this is done every shown frame.</summary>
    private void Follow(Transform zone)
    {
        var slots = TolvoManager.StartingSlots;
        for (var i = 0; i < glows.Length && i < slots.Length; i++)
        {
            var place = zone.GetChild(slots[i]).position;
            var glow = glows[i].transform;
            glow.position = place with { Z = place.Z + DEPTH };
            glow.localScale = zone.lossyScale;
        }
    }
}
