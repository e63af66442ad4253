using System.Collections;
using System.Numerics;
using Project.Managers;
using Tolvo.Engine;
using Tolvo.Engine.Audio;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Hosting;

namespace Tolvo.Client.Tests.match;

/// <summary>
/// One card object (sprite, flip sound, animator) with a target object and a caller that starts
/// sequences as the table does; frames of exactly one fixed step each. Built either on a bare
/// scene (no table, as in the tutorial) or on the real Game scene from its card template.
/// </summary>
internal sealed class CardFixture
{
    public const string FLIP_SOUND = "flip";

    /// <summary>A bare scene: the card has no table manager.</summary>
    public CardFixture()
    {
        Host = new HeadlessHost();
        Back = new Sprite("back", 4, 6);
        Face = new Sprite("face", 4, 6);
        GameObject? card = null;
        Host.Game.Scenes.Register("Cards", _ =>
        {
            card = new GameObject("Card");
            card.AddComponent<SpriteRenderer>().sprite = Back;
            card.AddComponent<AudioSource>().clip = new AudioClip(FLIP_SOUND, 8000, static () => new short[80]);
            card.AddComponent<CardAnimator>().cardBack = Back;
            new GameObject("Caller").AddComponent<Runner>();
            new GameObject("Target");
        });
        Host.Boot("Cards");
        Frame();
        Card = card!;
        Caller = GameObject.Find("Caller")!.GetComponent<Runner>()!;
        Target = GameObject.Find("Target")!.transform;
    }

    /// <summary>A card made from the Game scene's card template, so it finds the table manager.</summary>
    public CardFixture(TableFixture table)
    {
        Host = table.Host;
        Host.Enter();
        var tolvo = table.Table;
        Card = Component.Instantiate(tolvo.cardTemplate!, Vector3.Zero);
        Card.name = "Card";
        new GameObject("Caller").AddComponent<Runner>();
        new GameObject("Target");
        Frame();
        Back = tolvo.cardBack!;
        Face = tolvo.cardFaces[9];
        Caller = GameObject.Find("Caller")!.GetComponent<Runner>()!;
        Target = GameObject.Find("Target")!.transform;
    }

    public HeadlessHost Host { get; }

    public GameObject Card { get; }

    public CardAnimator Animator => Card.GetComponent<CardAnimator>()!;

    public SpriteRenderer Renderer => Card.GetComponent<SpriteRenderer>()!;

    public Transform Target { get; }

    public Runner Caller { get; }

    public Sprite Back { get; }

    public Sprite Face { get; }

    public float ScaleX => Card.transform.localScale.X;

    /// <summary>Starts <paramref name="sequence"/> under the caller, as the table does.</summary>
    public Coroutine Run(IEnumerator sequence)
    {
        Host.Enter();
        return Caller.StartCoroutine(sequence);
    }

    /// <summary>Runs frames of one fixed step (0.02 s) each.</summary>
    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Game.Step(Clock.FixedStepTicks);
        }

        Host.Enter();
    }

    /// <summary>Runs 60-a-second frames.</summary>
    public void RenderedFrames(int count)
    {
        Host.StepFrames(count);
        Host.Enter();
    }

    /// <summary>Runs fixed-step frames until <paramref name="sequence"/> ends; the number of frames it took.</summary>
    public int FramesUntilDone(Coroutine sequence, int max = 2000)
    {
        var frames = 0;
        while (!sequence.isDone && frames < max)
        {
            Frame();
            frames++;
        }

        Assert.True(sequence.isDone, $"The sequence did not end within {max} frames.");
        return frames;
    }

    public int FlipSounds => Host.SoundsPlayed.Count(play => play.Clip == Animator.GetComponent<AudioSource>()!.clip!.Name);

    private void Frame() => Frames(1);

    /// <summary>Stands in for the component (table manager, card selection) that starts a card's sequences.</summary>
    internal sealed class Runner : Component
    {
    }
}
