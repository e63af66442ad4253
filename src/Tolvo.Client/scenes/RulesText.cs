/*
 * Holds the rules text as one compile-time string that does nothing by itself; line breaks are
 * written as br tags, so whatever shows the text has to understand them. The card values, powers
 * and penalty are plain words here, read from no game code, so a change to the rules of play has
 * to be repeated by hand.
 */
namespace Project.Scenes;

/// <summary>The rules as the main menu's rules panel explains them to a new player.</summary>
public static class RulesText
{
    /// <summary>
    /// The pieces are joined with nothing between them, so a sentence that goes on in the next
    /// piece must end in a space, as after "a king 13." in the card values. One br ends a heading
    /// or list line, and two leave an empty line before the next section. Being a const, each piece
    /// must itself be constant, and code that uses the text gets it copied in when compiled.
    /// </summary>
    public const string TEXT =
        "THE AIM<br>" +
        "Two to four players each hold four cards face down. Whoever ends the round with the lowest total wins.<br><br>" +
        "CARD VALUES<br>" +
        "An ace counts 1, number cards count what they show, a jack 11, a queen 12 and a king 13. " +
        "The two red kings (hearts and diamonds) count 0: the best cards to hold. The black kings count a full 13.<br><br>" +
        "GETTING READY<br>" +
        "Your four cards lie in a square of two by two. After the deal you may look at two of them, the top-left and the bottom-right. " +
        "Remember them, then press \"Ready To Play\". Play begins when everyone is ready.<br><br>" +
        "YOUR TURN<br>" +
        "Draw the top card of the closed deck, or take the face-up card on top of the open deck. Then either:<br>" +
        "- Exchange: put it in place of one of your own cards. The card you replace goes face up onto the open deck.<br>" +
        "- Throw: a card drawn from the closed deck may go straight onto the open deck instead.<br><br>" +
        "POWERS<br>" +
        "Throwing a drawn card with a power lets you use it at once:<br>" +
        "- 7 or 8: look at one of your own cards.<br>" +
        "- 9 or 10: look at one card of another player.<br>" +
        "- Jack or queen: swap one of your cards with a card of another player, without looking at either.<br>" +
        "- Black king: look at another player's card, then swap it with one of yours or leave everything as it is.<br><br>" +
        "BURNING<br>" +
        "At the start of your turn, instead of drawing, you may burn: throw your own cards that have the same value as the open card onto the open deck, and hold fewer cards. " +
        "After drawing, you may also throw the drawn card and burn your cards of the same value along with it. " +
        "Burn carefully: a wrong burn costs you 5 penalty points.<br><br>" +
        "CALLING TOLVO<br>" +
        "When you believe your total is the lowest, call \"Tolvo\" at the start of your turn instead of drawing. " +
        "Every other player then has one more turn, and all cards are turned over.<br><br>" +
        "SCORING<br>" +
        "Each player's total is the value of the cards they still hold plus any penalties. " +
        "The score table lists the totals from lowest to highest, and the lowest total wins.";
}
