using System.Numerics;
using Project.Art;
using Project.Managers;
using Tolvo.Engine;
using Tolvo.Engine.Audio;
using Tolvo.Engine.UI;

namespace Project.Scenes;

/// <summary>The turn clock's part of the "Game" scene: its view, the bead and badge templates, and the notice for an away player.</summary>
internal static class TurnClockParts
{
    /// <summary>What the notice tells a player whose seat the computer plays.</summary>
    public const string AWAY_TEXT = "The computer plays for you";

    /// <summary>The notice's button.</summary>
    public const string BACK_LABEL = "I'm Back";

    public static TurnClockView Build(TolvoManager table, Transform canvas)
    {
        var view = new GameObject("TurnClock").AddComponent<TurnClockView>();
        view.zones = () => table.playerZones;
        view.localSeat = () => table.gameStartData.noOfPlayers > 0 ? table.gameStartData.playerIndex : -1;
        view.tickSource = view.gameObject.AddComponent<AudioSource>();
        view.tickSource.clip = GameSounds.ClockTick;
        view.ringTemplate = RingTemplate();
        view.awayTemplate = BadgeTemplate();

        // In the band of the power notice above the turn's buttons: an away player has no power
        // of their own to use, and the notice waits while one shows.
        var notice = UiKit.Panel(canvas, "AwayNotice", new Vector2(0.5f, 0), new Vector2(0, 128), new Vector2(500, 60));
        UiKit.Shrinking(UiKit.Label(notice.transform, "AwayText", AWAY_TEXT, UiKit.Center, new Vector2(-68, 0), new Vector2(330, 52), UiPalette.BodySize, UiPalette.Text));
        UiKit.Button(notice.transform, "ImBackButton", BACK_LABEL, UiKit.Center, new Vector2(172, 0), new Vector2(136, 46), ButtonStyle.Primary, 21).onClick.AddListener(view.OnBack);
        notice.gameObject.SetActive(false);
        view.awayNotice = notice.gameObject;
        return view;
    }

    /// <summary>The countdown beside a plate: one bead per place, named "Bead0" onwards in the order they go out.</summary>
    private static GameObject RingTemplate()
    {
        var ring = GameObject.CreateTemplate("TurnClockRing");
        var places = ClockLook.BeadPlaces;
        for (var i = 0; i < places.Count; i++)
        {
            var bead = new GameObject("Bead" + i, ring.transform);
            bead.transform.localPosition = new Vector3(places[i], 0);
            bead.AddComponent<SpriteRenderer>().sprite = ClockLook.Bead;
        }
        return ring;
    }

    private static GameObject BadgeTemplate()
    {
        var badge = GameObject.CreateTemplate("AwayBadge");
        badge.AddComponent<SpriteRenderer>().sprite = ClockLook.Badge;
        var caption = new GameObject("Caption", badge.transform);
        caption.transform.localPosition = new Vector3(0, -0.005f, -0.01f);
        var text = caption.AddComponent<WorldText>();
        text.text = "Away";
        text.fontSize = 0.17f;
        text.color = UiPalette.Text;
        return badge;
    }
}
