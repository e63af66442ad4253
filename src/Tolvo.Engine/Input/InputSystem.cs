/*
 * Turns the device state a host writes into State into a stable per-frame snapshot with edges.
 * BeginFrame does the whole job: it copies and drains the accumulated input, compares buttons and
 * keys with the previous frame to find what went down or up, and finally derives the touch from
 * button 0. It must run once per frame, since a second call would consume the latches and clear
 * the edges before game code reads them.
 */
using System.Numerics;

namespace Tolvo.Engine;

/// <summary>One frame's input: pointer, touch 0, keys and typed text, with went-down and went-up edges.</summary>
public sealed class InputSystem
{
    private readonly bool[] held = new bool[3];
    private readonly bool[] down = new bool[3];
    private readonly bool[] up = new bool[3];
    /// <summary>
    /// Set when a release and a new press fell between the same two frames, so the press is owed to
    /// the next frame.
    /// </summary>
    private readonly bool[] pressAgain = new bool[3];
    private readonly HashSet<KeyCode> keysHeld = [];
    private readonly HashSet<KeyCode> keysDown = [];
    private readonly HashSet<KeyCode> keysUp = [];
    /// <summary>
    /// Reused list of released keys, which avoids an allocation each frame.
    /// </summary>
    private readonly List<KeyCode> scratch = [];
    private readonly List<KeyCode> keyPresses = [];
    private Touch? touch;
    /// <summary>
    /// Pointer position at the previous touch update, used to tell a moving touch from a still one.
    /// </summary>
    private Vector2 lastTouchPosition;

    internal InputSystem()
    {
    }

    /// <summary>The host writes the devices' state here before each frame.</summary>
    public InputState State { get; } = new();

    public Vector2 PointerPosition { get; private set; }

    public bool PointerInView { get; private set; }

    public float Scroll { get; private set; }

    public string TypedText { get; private set; } = "";

    public int TouchCount => touch is null ? 0 : 1;

    /// <summary>Key presses this frame, auto-repeats included.</summary>
    public IReadOnlyList<KeyCode> KeyPresses => keyPresses;

    public bool Held(int button) => held[button];

    public bool Down(int button) => down[button];

    public bool Up(int button) => up[button];

    public bool KeyHeld(KeyCode key) => keysHeld.Contains(key);

    public bool KeyDown(KeyCode key) => keysDown.Contains(key);

    public bool KeyUp(KeyCode key) => keysUp.Contains(key);

    public Touch GetTouch(int index)
    {
        if (index != 0 || touch is null)
        {
            throw new ArgumentOutOfRangeException(nameof(index), "No touch with that index.");
        }

        return touch.Value;
    }

    internal void BeginFrame()
    {
        PointerPosition = State.PointerPosition;
        PointerInView = State.PointerInView;
        Scroll = State.Scroll;
        // Scroll, typed text and key presses accumulate between frames, so each is emptied once
        // read; otherwise the next frame would see it again.
        State.Scroll = 0;
        TypedText = State.TypedText.Length == 0 ? "" : State.TypedText.ToString();
        State.TypedText.Clear();
        for (var i = 0; i < held.Length; i++)
        {
            var now = HeldThisFrame(i);
            // Both edges compare against the previous frame's held value, so held must be
            // overwritten last.
            down[i] = now && !held[i];
            up[i] = !now && held[i];
            held[i] = now;
        }

        keyPresses.Clear();
        keyPresses.AddRange(State.KeyPresses);
        State.KeyPresses.Clear();
        keysDown.Clear();
        keysUp.Clear();
        foreach (var key in State.HeldKeys)
        {
            // Add returns true only for a key that wasn't held last frame, which is exactly the
            // down edge.
            if (keysHeld.Add(key))
            {
                keysDown.Add(key);
            }
        }

        scratch.Clear();
        // Released keys are collected first, so the set isn't modified while it is being
        // enumerated.
        foreach (var key in keysHeld)
        {
            if (!State.HeldKeys.Contains(key))
            {
                scratch.Add(key);
            }
        }

        foreach (var key in scratch)
        {
            keysHeld.Remove(key);
            keysUp.Add(key);
        }

        // Comes last because it needs this frame's button edges and pointer position.
        UpdateTouch();
    }

    /// <summary>
    /// Whether the game sees button <paramref name="i"/> held this frame. A press and its release
    /// between two frames show as one frame held and then released; a release and a new press
    /// between two frames show as released and then, on the next frame, pressed again.
    /// </summary>
    private bool HeldThisFrame(int i)
    {
        var wentDown = State.PointerPressed[i];
        var wentUp = State.PointerReleased[i];
        // Latches are consumed on every path, including the owed press below, so one press can't
        // be reported twice.
        State.PointerPressed[i] = false;
        State.PointerReleased[i] = false;
        if (pressAgain[i])
        {
            pressAgain[i] = false;
            return true;
        }

        // The latch wins over the current state: a click already over by now still shows as held
        // for one frame, and the next frame reports the release.
        if (!held[i] && wentDown)
        {
            return true;
        }

        if (held[i] && wentUp)
        {
            // Holding, releasing and pressing again before this frame gives false now and true
            // next frame, so the game sees Up and then Down. If the button is no longer down, no
            // further press is owed.
            pressAgain[i] = wentDown && State.PointerButtons[i];
            return false;
        }

        // Without a deciding latch the current state counts, so a host that sets only
        // PointerButtons still gets edges.
        return State.PointerButtons[i];
    }

    private void UpdateTouch()
    {
        if (!State.PrimaryButtonIsTouch)
        {
            touch = null;
            return;
        }

        // Down is tested before held because both are true on the first frame, which must report
        // Began.
        if (down[0])
        {
            touch = new Touch(0, TouchPhase.Began, PointerPosition);
        }
        else if (held[0])
        {
            var phase = PointerPosition == lastTouchPosition ? TouchPhase.Stationary : TouchPhase.Moved;
            touch = new Touch(0, phase, PointerPosition);
        }
        else if (up[0])
        {
            // The ended touch remains visible for this one frame, so TouchCount is still 1 until
            // the next.
            touch = new Touch(0, TouchPhase.Ended, PointerPosition);
        }
        else
        {
            touch = null;
        }

        // Updated even with no touch, though not when touch emulation is off.
        lastTouchPosition = PointerPosition;
    }
}
