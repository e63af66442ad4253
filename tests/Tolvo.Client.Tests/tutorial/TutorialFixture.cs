using System.Numerics;
using Project.Managers;
using Project.Scenes;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Hosting;
using Tolvo.Engine.UI;
using Tutorial;

namespace Tolvo.Client.Tests.tutorial;

/// <summary>
/// The real boot and "Tutorial" scenes on a headless host, the tutorial in the main menu's place
/// (the menu is a stand-in), and the learner's side of the script: tap what the finger points at
/// or the button the step waits for, then let the table answer.
/// </summary>
internal sealed class TutorialFixture
{
    /// <summary>Tap the object under the pointing finger.</summary>
    public const string FINGER = "finger";

    /// <summary>
    /// The whole script from the learner's side: at each step, what the learner taps. Step 8 has no
    /// finger (the instruction names the draw deck); step 21 waits for the start button, then the
    /// call button (under the finger), then the start button again.
    /// </summary>
    public static readonly (int Step, string Tap)[] Script =
    [
        (0, FINGER), (1, FINGER), (2, "Exchange"), (3, FINGER), (4, FINGER), (5, FINGER), (6, "Throw"),
        (7, FINGER), (8, TolvoManager.CLOSED_DECK_CARD), (9, "Throw"), (10, FINGER), (11, FINGER), (12, "Throw"),
        (13, FINGER), (14, FINGER), (15, "StartButton"), (16, FINGER), (17, FINGER), (18, "Burn"), (19, FINGER),
        (20, "BurnButton"), (21, "StartButton"), (21, FINGER), (21, "StartButton"),
    ];

    private int played;

    public TutorialFixture()
    {
        Host = new HeadlessHost();
        Host.Enter();
        var scenes = Host.Game.Scenes;
        scenes.Register(BootScene.NAME, BootScene.Build);
        scenes.Register(SceneList.MAIN_MENU, static _ => { });
        TutorialScene.Register(scenes);
        Host.Boot(BootScene.NAME);
        Component.FindObjectOfType<ApplicationManager>()!.firstLevel = SceneList.TUTORIAL;
        Assert.True(Host.RunUntil(() => GameObject.Find("TutorialManager") is not null, 30), "The tutorial did not load.");
        Host.Enter();
    }

    public HeadlessHost Host { get; }

    public TutorialManager Tutorial => Find("TutorialManager").GetComponent<TutorialManager>()!;

    public int Step => Tutorial.tutorialState;

    public string Info => Tutorial.stepInfo!.text;

    public string Title => Tutorial.stepTitle!.text;

    /// <summary>Where the finger stands now, or null when none is shown.</summary>
    public Vector3? Finger
    {
        get
        {
            Host.Enter();
            var finger = Tutorial.promptFinger;
            return GameObject.Exists(finger) ? finger!.transform.position : null;
        }
    }

    public GameObject Find(string name)
    {
        Host.Enter();
        return GameObject.Find(name) ?? throw new InvalidOperationException($"No active object named '{name}'.");
    }

    public bool IsShown(string name)
    {
        Host.Enter();
        return GameObject.Find(name) is not null;
    }

    public Sprite? SpriteOf(string name) => Find(name).GetComponent<SpriteRenderer>()!.sprite;

    public Sprite Face(int entry) => Tutorial.cardFaces[entry];

    /// <summary>Presses Start and lets the deal end.</summary>
    public void Deal()
    {
        Host.Tap("StartButton");
        Assert.True(Host.RunUntil(() => GameObject.Find("ReadyToPlay") is not null, 60 * 10), "The deal did not end.");
        Host.RunFor(0.6);
    }

    /// <summary>Plays to <paramref name="step"/> and lets what is still moving come to rest.</summary>
    public void SettleAt(int step)
    {
        PlayTo(step);
        Host.RunFor(1.2);
    }

    /// <summary>Deals, presses Ready, and plays the script until it waits for the first action of <paramref name="step"/>.</summary>
    public void PlayTo(int step) => PlayUntil(() => Script[played].Step >= step);

    /// <summary>Plays the script until it waits for entry <paramref name="entry"/> of <see cref="Script"/>.</summary>
    public void PlayToEntry(int entry) => PlayUntil(() => played >= entry);

    private void PlayUntil(Func<bool> reached)
    {
        if (played == 0 && !GameObject.Exists(Tutorial.closedDeckCard))
        {
            Deal();
            Host.Tap("ReadyToPlay");
            WaitFor(0);
        }

        while (played < Script.Length && !reached())
        {
            PlayNext();
        }
    }

    /// <summary>Does what the script waits for now and lets the table answer.</summary>
    public void PlayNext()
    {
        Assert.Equal(Script[played].Step, Step);
        Press(Script[played].Tap);
        if (played < Script.Length)
        {
            WaitFor(played);
        }
        else
        {
            Assert.True(Host.RunUntil(() => GameObject.Find("TutorialDone") is not null, 60 * 10), "The tutorial did not complete.");
        }
    }

    /// <summary>Taps a named object, or the one under the finger, without waiting; a tap the script expects counts as played.</summary>
    public void Press(string tap)
    {
        var expected = played < Script.Length && Script[played] == (Step, tap);
        if (tap == FINGER)
        {
            Host.TapWorld(Finger ?? throw new InvalidOperationException($"No finger at step {Step}."));
        }
        else
        {
            Host.Tap(tap);
        }

        played += expected ? 1 : 0;
    }

    /// <summary>Runs until nothing is playing and what entry <paramref name="entry"/> of the script taps is there to tap.</summary>
    private void WaitFor(int entry)
    {
        var (step, tap) = Script[entry];
        var ready = Host.RunUntil(() => !Tutorial.IsReacting && Tutorial.tutorialState == step && CanTap(tap), 60 * 20);
        Assert.True(ready, $"The script did not come to step {step} ({tap}); it is at {Step}.");
    }

    private bool CanTap(string tap)
    {
        if (tap == FINGER)
        {
            return GameObject.Exists(Tutorial.promptFinger);
        }

        var target = GameObject.Find(tap);
        return target is not null && target.GetComponent<Button>() is not { interactable: false };
    }
}
