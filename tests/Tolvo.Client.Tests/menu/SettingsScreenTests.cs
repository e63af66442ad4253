/*
 * Checks the settings dialog and the PlayerSettings behind it. Most tests open the dialog through
 * Opened, press its controls and compare the stored preferences, the value in effect and the
 * captions. Two tests skip the screens and work on a HeadlessHost, to show how bad stored values
 * are handled and that settings survive a restart. PlayerPrefs and PlayerSettings.Current belong
 * to the host entered last, so Enter comes before they are read.
 */
using Project;
using Project.Managers;
using Project.Networking;
using Tolvo.Engine;
using Tolvo.Engine.Hosting;

namespace Tolvo.Client.Tests.menu;

public class SettingsScreenTests
{
    /// <summary>
    /// The callback runs before the boot, so settings changed in it are already in force when the
    /// dialog is built.
    /// </summary>
    private static MenuFixture Opened(Action<Game>? before = null)
    {
        var menu = new MenuFixture(before: before);
        menu.Tap("SettingsButton");
        Assert.True(menu.IsShown("Settings"));
        return menu;
    }

    /// <summary>
    /// The caption belongs to a child object named Text, not to the button itself.
    /// </summary>
    private static string Caption(MenuFixture menu, string button) =>
        menu.Find(button).transform.Find("Text")!.gameObject.GetComponent<Tolvo.Engine.UI.Text>()!.text;

    [Fact]
    public void Each_toggle_is_stored_and_applied_at_once()
    {
        var menu = Opened();
        menu.Tap("ConfirmCallButton");
        menu.Tap("CardSpeedButton");
        menu.Tap("FullScreenButton");
        menu.Tap("VolumeDownButton");
        menu.Tap("VolumeDownButton");
        menu.Host.Enter();
        // The fallback of 1 differs from the expected 0, so a value that was never stored fails
        // the check.
        Assert.Equal(0, PlayerPrefs.GetInt(PlayerPrefKeys.CONFIRM_CALL, 1));
        Assert.Equal("fast", PlayerPrefs.GetString(PlayerSettings.CARD_SPEED));
        Assert.Equal(PlayerSettings.FAST_FACTOR, PlayerSettings.Current.CardSpeedFactor);
        Assert.True(Screen.fullScreen);
        // Volume starts at 1 and falls by 0.1 a tap, so two taps give 0.8. It is stored as text
        // with a point; the level in effect is compared to three decimals.
        Assert.Equal("0.8", PlayerPrefs.GetString(PlayerSettings.VOLUME));
        Assert.Equal(0.8f, AudioListener.volume, 3);
        Assert.Equal(("Off", "Fast", "On"), (Caption(menu, "ConfirmCallButton"), Caption(menu, "CardSpeedButton"), Caption(menu, "FullScreenButton")));

        menu.Tap("MuteButton");
        menu.Host.Enter();
        // Muting silences the listener and makes the volume up button unusable.
        Assert.Equal(0f, AudioListener.volume);
        Assert.Equal("Unmute", Caption(menu, "MuteButton"));
        Assert.False(menu.Button("VolumeUpButton").interactable);
    }

    [Fact]
    public void A_muted_game_plays_no_sound()
    {
        var menu = Opened();
        menu.Tap("MuteButton");
        menu.Host.Enter();
        // Counted after muting, so any sound the taps made earlier does not matter.
        var before = menu.Host.SoundsPlayed.Count;
        var source = new GameObject("Beeper").AddComponent<Tolvo.Engine.Audio.AudioSource>();
        source.PlayOneShot(new Tolvo.Engine.Audio.AudioClip("beep", 8000, static () => new short[80]));
        Assert.Equal(before, menu.Host.SoundsPlayed.Count);
    }

    /// <summary>
    /// Each row holds the key, the bad value and the name the warning uses for it. The values are
    /// out of range, not a number, or not among the known choices.
    /// </summary>
    public static TheoryData<string, string, string> BadValues => new()
    {
        { PlayerSettings.VOLUME, "7", "volume" },
        { PlayerSettings.VOLUME, "loud", "volume" },
        { PlayerSettings.MUTED, "2", "muted" },
        { PlayerPrefKeys.CONFIRM_CALL, "yes", "confirmCall" },
        { PlayerSettings.CARD_SPEED, "turbo", "cardSpeed" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_stored_value_that_cannot_be_used_falls_back_to_its_default_and_the_rest_is_kept(string key, string value, string named)
    {
        var host = new HeadlessHost();
        host.Enter();
        PlayerPrefs.SetString(PlayerSettings.VOLUME, "0.5");
        PlayerPrefs.SetString(PlayerSettings.CARD_SPEED, "fast");
        PlayerPrefs.SetInt(PlayerPrefKeys.CONFIRM_CALL, 0);
        // Overwrites one of the usable values above, or adds a bad muted value; the others must
        // load as stored.
        PlayerPrefs.SetString(key, value);
        var settings = PlayerSettings.Current;
        settings.Load();
        Assert.True(host.Log.Contains($"\"{named}\" is \"{value}\"", LogLevel.Warning));
        // The defaults are volume 1, not muted, confirmation on and normal card speed. The stored
        // values differ from these except for muted, so a fallback can be told from a kept value.
        var expected = (
            Volume: key == PlayerSettings.VOLUME ? 1f : 0.5f,
            Muted: false,
            Confirm: key == PlayerPrefKeys.CONFIRM_CALL,
            Fast: key != PlayerSettings.CARD_SPEED);
        Assert.Equal(expected, (settings.Volume, settings.Muted, settings.ConfirmCall, settings.FastCards));
    }

    [Fact]
    public void The_settings_come_back_on_the_next_start()
    {
        // A unique folder keeps parallel or repeated runs from reading each other's preferences.
        var folder = Path.Combine(Path.GetTempPath(), "tolvo-settings-" + Guid.NewGuid().ToString("N"));
        var prefs = Path.Combine(folder, "prefs.json");
        try
        {
            var first = new HeadlessHost(prefs);
            first.Enter();
            PlayerSettings.Current.SetVolume(0.3f);
            PlayerSettings.Current.SetConfirmCall(false);
            PlayerSettings.Current.SetFastCards(true);

            // The second host shares only the preferences file with the first, so the values can
            // come from nowhere else. No explicit save is needed before it starts.
            var second = new HeadlessHost(prefs);
            second.Enter();
            PlayerSettings.Current.Load();
            Assert.Equal((0.3f, false, true), (PlayerSettings.Current.Volume, PlayerSettings.Current.ConfirmCall, PlayerSettings.Current.FastCards));
            Assert.Equal(0.3f, AudioListener.volume, 3);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_name_typed_here_is_stored_sent_at_the_end_of_the_edit_and_shown_on_the_menu()
    {
        var menu = Opened();
        menu.TypeInto("SettingsNameInput", "Aino");
        // Tapping the back button ends the edit, and that sends the name without Return being
        // pressed.
        menu.Tap("SettingsBackButton");
        Assert.Equal("""{"playerName":"Aino","gid":""}""", menu.Link.Single("clientNameChange").RawText);
        Assert.Equal("Aino", menu.Field("NameInput").text);
        menu.Host.Enter();
        Assert.Equal("Aino", PlayerPrefs.GetString(PlayerPrefKeys.PLAYER_NAME));
    }

    /// <summary>
    /// The http address with EIO=4 and the websocket transport is accepted. The ftp address and the
    /// one with EIO=3 and no transport are refused.
    /// </summary>
    [Theory]
    [InlineData("http://10.0.0.5:4567/socket.io/?EIO=4&transport=websocket", true)]
    [InlineData("ftp://10.0.0.5/", false)]
    [InlineData("http://10.0.0.5:4567/socket.io/?EIO=3", false)]
    public void A_server_address_is_kept_for_the_next_start_only_when_it_is_one(string typed, bool kept)
    {
        var saved = new List<string>();
        var menu = Opened(game => game.GetState<ClientSettings>().SaveServerUrl = saved.Add);
        menu.Host.Tap("ServerAddressInput");
        // Set directly, so it replaces whatever the input held; typed characters could be added to
        // the old address.
        menu.Field("ServerAddressInput").text = typed;
        menu.Host.Press(KeyCode.Return);
        Assert.Equal(kept ? [typed] : [], saved);
        var toast = Assert.Single(menu.ToastTexts());
        Assert.StartsWith(kept ? SettingsManager.SERVER_SAVED : SettingsManager.SERVER_REFUSED, toast, StringComparison.Ordinal);
        menu.Host.Enter();
        // The running game keeps its present address; a saved one counts from the next start.
        Assert.Equal(ClientSettings.DefaultServerUrl, ClientSettings.Current.ServerUrl);
    }

    [Fact]
    public void Tab_walks_the_dialog_in_reading_order_Enter_presses_and_Escape_closes()
    {
        var menu = Opened();
        // The first name stands at the end again, because Tab wraps round after the last control.
        string[] order = ["SettingsNameInput", "VolumeDownButton", "MuteButton", "FullScreenButton", "ConfirmCallButton", "CardSpeedButton", "ServerAddressInput", "SettingsBackButton", "SettingsNameInput"];
        foreach (var name in order)
        {
            menu.Host.Press(KeyCode.Tab);
            menu.Host.Enter();
            Assert.Equal(name, Game.Current.UI.KeyboardSelected?.name);
        }

        // Shift+Tab goes back; Enter presses the selected button.
        menu.Host.Input.HeldKeys.Add(KeyCode.LeftShift);
        // From the name input, three steps back pass the back button and the server address and
        // stop at the card speed.
        menu.Host.Press(KeyCode.Tab);
        menu.Host.Press(KeyCode.Tab);
        menu.Host.Press(KeyCode.Tab);
        // Shift is released before Return, so the button gets a plain key press.
        menu.Host.Input.HeldKeys.Remove(KeyCode.LeftShift);
        menu.Host.Enter();
        Assert.Equal("CardSpeedButton", Game.Current.UI.KeyboardSelected?.name);
        menu.Host.Press(KeyCode.Return);
        Assert.Equal("Fast", Caption(menu, "CardSpeedButton"));

        menu.Host.Press(KeyCode.Escape);
        Assert.False(menu.IsShown("Settings"));
        Assert.True(menu.IsShown("JoinCreate"));
    }
}
