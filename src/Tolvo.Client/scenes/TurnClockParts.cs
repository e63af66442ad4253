using System.Numerics;
using Project.Art;
using Project.Managers;
using Tolvo.Engine;
using Tolvo.Engine.Audio;
using Tolvo.Engine.UI;

namespace Project.Scenes;

/// <summary>The turn clock's part of the "Game" scene: its view, the bar and badge templates, and the notice for an away player.</summary>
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
        view.barTemplate = BarTemplate();
        view.awayTemplate = BadgeTemplate();

        // In the top band beside the leave button, clear of the seats and of the turn's buttons.
        var notice = UiKit.Panel(canvas, "AwayNotice", new Vector2(1, 1), new Vector2(-200, -36), new Vector2(380, 56));
        UiKit.Shrinking(UiKit.Label(notice.transform, "AwayText", AWAY_TEXT, UiKit.Center, new Vector2(-64, 0), new Vector2(236, 48), UiPalette.SmallSize, UiPalette.Text));
        UiKit.Button(notice.transform, "ImBackButton", BACK_LABEL, UiKit.Center, new Vector2(126, 0), new Vector2(112, 42), ButtonStyle.Primary, 19).onClick.AddListener(view.OnBack);
        notice.gameObject.SetActive(false);
        view.awayNotice = notice.gameObject;
        return view;
    }

    /// <summary>The bar under a plate: its track and fill on the left, the seconds left on the right.</summary>
    private static GameObject BarTemplate()
    {
        var trackX = -(TableLook.PlateWidth - ClockLook.BarWidth) / 200f;
        var bar = GameObject.CreateTemplate("TurnClockBar");
        var track = new GameObject("Track", bar.transform);
        track.transform.localPosition = new Vector3(trackX, 0, 0);
        track.AddComponent<SpriteRenderer>().sprite = ClockLook.Track;
        var fill = new GameObject("Fill", bar.transform);
        fill.transform.localPosition = new Vector3(trackX, 0, -0.01f);
        fill.AddComponent<SpriteRenderer>().sprite = ClockLook.Fill;
        var seconds = new GameObject("Seconds", bar.transform);
        seconds.transform.localPosition = new Vector3((TableLook.PlateWidth / 200f) - 0.2f, -0.01f, -0.02f);
        var text = seconds.AddComponent<WorldText>();
        text.fontSize = 0.17f;
        text.color = UiPalette.Text;
        return bar;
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
