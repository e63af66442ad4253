using System.Numerics;
using System.Text;

namespace Tolvo.Engine;

/// <summary>
/// What the host saw of the devices before a frame: it writes here, the frame reads a snapshot.
/// Positions are view pixels from the bottom-left corner.
/// </summary>
public sealed class InputState
{
    public Vector2 PointerPosition { get; set; }

    /// <summary>Whether the pointer is over the game view at all.</summary>
    public bool PointerInView { get; set; } = true;

    /// <summary>Held pointer buttons: 0 primary, 1 secondary, 2 middle.</summary>
    public bool[] PointerButtons { get; } = new bool[3];

    /// <summary>
    /// Buttons that went down since the last frame, latched by the host so that a press released
    /// again before the frame (a quick click, a touchpad tap) is still seen as a press.
    /// </summary>
    public bool[] PointerPressed { get; } = new bool[3];

    /// <summary>Buttons that went up since the last frame, latched like <see cref="PointerPressed"/>.</summary>
    public bool[] PointerReleased { get; } = new bool[3];

    public float Scroll { get; set; }

    /// <summary>A held primary button also counts as touch 0 (the desktop's stand-in for a finger).</summary>
    public bool PrimaryButtonIsTouch { get; set; } = true;

    public HashSet<KeyCode> HeldKeys { get; } = [];

    /// <summary>Key presses since the last frame, auto-repeats included, for text editing.</summary>
    public List<KeyCode> KeyPresses { get; } = [];

    /// <summary>Text typed since the last frame.</summary>
    public StringBuilder TypedText { get; } = new();
}
