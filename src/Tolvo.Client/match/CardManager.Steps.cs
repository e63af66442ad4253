using Project.Networking;

namespace Project.Managers;

/// <summary>
/// The steps of a turn, each in a type of its own: the opening (<see cref="OpeningSteps"/>), the
/// choice beside a drawn card and the refusal (<see cref="DrawnCardChoice"/>), the powers over
/// others' cards (<see cref="PowerPicks"/>), the card value looked at (<see cref="CardLook"/>), and
/// what a touched card does (<see cref="TapChoice"/>).
/// </summary>
public sealed partial class CardManager
{
    private OpeningSteps? opening;
    private DrawnCardChoice? choice;
    private PowerPicks? powers;
    private CardLook? look;
    private TapChoice? taps;

    internal OpeningSteps Opening => opening ??= new OpeningSteps(this);

    internal DrawnCardChoice Choice => choice ??= new DrawnCardChoice(this);

    internal PowerPicks Powers => powers ??= new PowerPicks(this);

    private CardLook Look => look ??= new CardLook(this);

    private TapChoice Taps => taps ??= new TapChoice(this);

    /// <summary>Throw: the drawn card goes face up onto the open deck.</summary>
    public void OnThrow() => Choice.OnThrow();

    /// <summary>Exchange: the drawn card takes the place of the first own card chosen, which goes face up onto the open deck.</summary>
    public void OnExchange() => Choice.OnExchange();

    /// <summary>Burn (both Burn buttons): the chosen own cards, in the order chosen, onto the open card or the thrown drawn card.</summary>
    public void OnBurn() => Choice.OnBurn();

    /// <summary>Refuse: gives up a granted power, or after a black-king look keeps every card.</summary>
    public void onDenyPower() => Choice.onDenyPower();

    /// <summary>Throw with no own card chosen; Exchange and Burn with one or more.</summary>
    public void SetChoiceButtons(bool ownChosen) => Choice.SetChoiceButtons(ownChosen);

    /// <summary>"cardInfo": the value of the card asked about.</summary>
    public void OnCardInfo(SocketIOEvent received) => Look.OnCardInfo(received);

    /// <summary>The request is forgotten and the power offered again: the player asks once more or refuses.</summary>
    internal void GiveLookBack() => Look.GiveLookBack();
}
