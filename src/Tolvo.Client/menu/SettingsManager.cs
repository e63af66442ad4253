using System.Globalization;
using Project.Networking;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Managers;

/// <summary>
/// The settings dialog of the main menu: player name, sound volume and mute, full screen, whether
/// the call asks first, card speed and (for the advanced) the server address. Every change is
/// stored and applied at once; the server address is kept for the next start, because the
/// connection (and the server this program may host) is chosen when the program starts.
/// </summary>
public sealed class SettingsManager : Component
{
    public const string ON = "On";
    public const string OFF = "Off";
    public const string SPEED_NORMAL = "Normal";
    public const string SPEED_FAST = "Fast";
    public const string SERVER_SAVED = "Saved: Tolvo will use this server the next time it starts.";
    public const string SERVER_REFUSED = "That server address cannot be used: ";
    public const string SERVER_NOT_KEPT = "This copy of the game cannot keep a server address.";

    public GameObject? settingsSection;

    /// <summary>The menu's main choices, hidden while the dialog is open (as for the other dialogs).</summary>
    public GameObject? joinCreate;

    /// <summary>The menu's own name input, brought up to date when the dialog closes.</summary>
    public InputField? menuNameField;

    public InputField? nameField;
    public Text? volumeLabel;
    public Button? volumeDown;
    public Button? volumeUp;
    public Text? muteCaption;
    public Text? fullScreenCaption;
    public Text? confirmCallCaption;
    public Text? cardSpeedCaption;
    public InputField? serverField;
    public GameObject? toastTemplate;

    protected override void Awake() => settingsSection?.SetActive(false);

    /// <summary>Opens the dialog with the values as they are now.</summary>
    public void OnSettingsButton()
    {
        nameField?.SetTextWithoutNotify(StoredName());
        serverField?.SetTextWithoutNotify(ClientSettings.Current.ServerUrl);
        Refresh();
        joinCreate?.SetActive(false);
        settingsSection?.SetActive(true);
    }

    public void OnSettingsBack()
    {
        nameField?.DeactivateInputField();
        serverField?.DeactivateInputField();
        settingsSection?.SetActive(false);
        joinCreate?.SetActive(true);
        menuNameField?.SetTextWithoutNotify(StoredName());
    }

    public void OnVolumeDown() => ChangeVolume(-0.1f);

    public void OnVolumeUp() => ChangeVolume(0.1f);

    public void OnMuteToggle()
    {
        PlayerSettings.Current.SetMuted(!PlayerSettings.Current.Muted);
        Refresh();
    }

    public void OnFullScreenToggle()
    {
        Screen.fullScreen = !Screen.fullScreen;
        Refresh();
    }

    public void OnConfirmCallToggle()
    {
        PlayerSettings.Current.SetConfirmCall(!PlayerSettings.Current.ConfirmCall);
        Refresh();
    }

    public void OnCardSpeedToggle()
    {
        PlayerSettings.Current.SetFastCards(!PlayerSettings.Current.FastCards);
        Refresh();
    }

    /// <summary>The end of an edit of the server address: kept for the next start when it is one, refused otherwise.</summary>
    public void OnServerAddressEnd(string address)
    {
        var typed = (address ?? "").Trim();
        var settings = ClientSettings.Current;
        if (typed.Length == 0 || typed == settings.ServerUrl)
        {
            serverField?.SetTextWithoutNotify(settings.ServerUrl);
            return;
        }

        if (!ServerAddress.TryParse(typed, out _, out var problem))
        {
            Debug.Log("Server address refused: " + problem);
            Toast.Show(this, toastTemplate, SERVER_REFUSED + problem + ".");
            serverField?.SetTextWithoutNotify(settings.ServerUrl);
            return;
        }

        if (settings.SaveServerUrl is not { } save)
        {
            Toast.Show(this, toastTemplate, SERVER_NOT_KEPT);
            return;
        }

        save(typed);
        Toast.Show(this, toastTemplate, SERVER_SAVED);
    }

    /// <summary>Puts the current values into the dialog's captions.</summary>
    public void Refresh()
    {
        var settings = PlayerSettings.Current;
        if (volumeLabel is not null)
        {
            volumeLabel.text = settings.Muted ? "Muted" : (settings.Volume * 100f).ToString("0", CultureInfo.InvariantCulture) + " %";
        }

        if (volumeDown is not null)
        {
            volumeDown.interactable = !settings.Muted && settings.Volume > 0f;
        }

        if (volumeUp is not null)
        {
            volumeUp.interactable = !settings.Muted && settings.Volume < 1f;
        }

        SetCaption(muteCaption, settings.Muted ? "Unmute" : "Mute");
        SetCaption(fullScreenCaption, Screen.fullScreen ? ON : OFF);
        SetCaption(confirmCallCaption, settings.ConfirmCall ? ON : OFF);
        SetCaption(cardSpeedCaption, settings.FastCards ? SPEED_FAST : SPEED_NORMAL);
    }

    protected override void Update()
    {
        // F11 can change full screen while the dialog is open.
        if (settingsSection is { activeSelf: true } && fullScreenCaption is not null && fullScreenCaption.text != (Screen.fullScreen ? ON : OFF))
        {
            Refresh();
        }
    }

    private void ChangeVolume(float step)
    {
        PlayerSettings.Current.SetVolume(PlayerSettings.Current.Volume + step);
        Refresh();
    }

    private static string StoredName()
    {
        var name = PlayerPrefs.GetString(PlayerPrefKeys.PLAYER_NAME, "0");
        return name == "0" ? "" : name;
    }

    private static void SetCaption(Text? caption, string text)
    {
        if (caption is not null)
        {
            caption.text = text;
        }
    }
}
