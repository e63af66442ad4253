/*
 * Drives one tutorial game from start to end, taking a picture after each step. The steps are a
 * table of an action, a wait and a picture name, played strictly in order in the same game, so
 * each one relies on the state the steps before it left behind. Adding, removing or retiming a
 * step shifts everything after it.
 */
using Project.Scenes;
using Tolvo.Engine;
using Tutorial;

namespace Tolvo.Bench;

/// <summary>The tutorial's pages for the "screens" tool, from the welcome page to the completion.</summary>
internal static class TutorialShots
{
    /// <summary>Plays the tutorial through, one picture a page.</summary>
    public static void Walk(ScreenShots.Shooter shots)
    {
        var game = shots.NewGame();
        TutorialScene.Register(game.Scenes);
        game.Scenes.LoadNow(Project.Utility.SceneList.TUTORIAL);
        // The manager can be found only once the scene is loaded. The table's method references
        // bind to this instance, so it has to last for the whole walk.
        var tutorial = Component.FindObjectOfType<TutorialManager>()!;
        // Looks the object up by name when the step runs, not when the table is built, so a step
        // can name a card that is dealt later.
        void Touch(string card) => tutorial.StartCoroutine(tutorial.hitManager(GameObject.Find(card)!));

        // What the learner does, how long the table takes to answer, and the page it leaves.
        (Action Act, double Seconds, string Name)[] walk =
        [
            (() => { }, 0.5, "tutorial-00-welcome"),
            (tutorial.OnStartTutorial, 0.9, "tutorial-01-dealing"),
            (() => { }, 2.5, "tutorial-02-first-look"),
            (tutorial.OnReadyToPlay, 1, "tutorial-03-draw"),
            (() => Touch("ClosedDeckCard"), 1.2, "tutorial-04-ace"),
            (() => Touch("000"), 0.3, "tutorial-05-exchange"),
            (tutorial.OnExchange, 2.4, "tutorial-06-tick"),
            (() => { }, 2, "tutorial-07-open-deck"),
            (() => Touch("OpenDeck"), 1.2, "tutorial-08-take-open"),
            (() => Touch("020"), 4.5, "tutorial-09-power-cards"),
            (() => Touch("ClosedDeckCard"), 1.2, "tutorial-10-seven"),
            (tutorial.OnThrow, 1.6, "tutorial-11-look-own"),
            (() => Touch("010"), 1.5, "tutorial-12-looking"),
            (() => { }, 3, "tutorial-13-draw-again"),
            (() => Touch("ClosedDeckCard"), 1.2, "tutorial-14-ten"),
            (tutorial.OnThrow, 1.6, "tutorial-15-look-opponent"),
            (() => Touch("121"), 1.5, "tutorial-16-red-king"),
            (() => { }, 3, "tutorial-17-draw-queen"),
            (() => Touch("ClosedDeckCard"), 1.2, "tutorial-18-queen"),
            (tutorial.OnThrow, 1.6, "tutorial-19-take-king"),
            (() => Touch("121"), 0.3, "tutorial-20-king-chosen"),
            (() => Touch("020"), 1.5, "tutorial-21-swapping"),
            (() => { }, 2.5, "tutorial-22-black-king"),
            (tutorial.OnStartTutorial, 2.6, "tutorial-23-burn"),
            (() => Touch("ClosedDeckCard"), 1.2, "tutorial-24-six"),
            (() => Touch("010"), 0.3, "tutorial-25-burn-chosen"),
            (tutorial.OnBurn, 4.5, "tutorial-26-wrong-burn-next"),
            (() => Touch("030"), 0.3, "tutorial-27-wrong-chosen"),
            (tutorial.OnBurn, 2.8, "tutorial-28-wrong-burn"),
            (() => { }, 3, "tutorial-29-penalty"),
            (tutorial.OnStartTutorial, 2.6, "tutorial-30-call"),
            (tutorial.OnTolvo, 2.5, "tutorial-31-called"),
            (tutorial.OnStartTutorial, 1.5, "tutorial-32-complete"),
            (() => { }, 4, "tutorial-33-complete-later"),
        ];
        // An empty action only lets time pass: "tutorial-02-first-look" comes 0.9 + 2.5 = 3.4
        // seconds after the OnStartTutorial before it.
        foreach (var (act, seconds, name) in walk)
        {
            game.MakeCurrent();
            act();
            shots.Shoot(game, name, seconds);
            // Read after the shot, so it shows the step reached by the end of the wait.
            Console.WriteLine($"{name}: step {tutorial.tutorialState}");
        }
    }
}
