/*
 * Gives the engine tests a component that can be watched: its lifecycle overrides append their
 * names to one list, and its fields give the copy test references to follow.
 */
using System.Collections;

namespace Tolvo.Engine.Tests;

/// <summary>A component that records its lifecycle and runs whatever sequence a test gives it.</summary>
internal sealed class Probe : Component
{
    public List<string> calls = [];

    public GameObject? target;

    public Probe? partner;

    public List<GameObject> list = [];

    /// <summary>
    /// Private with a default of its own, so that a copy can be told from its template after
    /// SetHidden has changed the template.
    /// </summary>
    private int hidden = 7;

    public int Hidden => hidden;

    public void SetHidden(int value) => hidden = value;

    protected internal override void Awake() => calls.Add("Awake");

    protected internal override void OnEnable() => calls.Add("OnEnable");

    protected internal override void Start() => calls.Add("Start");

    protected internal override void Update() => calls.Add("Update");

    protected internal override void OnDisable() => calls.Add("OnDisable");

    protected internal override void OnDestroy() => calls.Add("OnDestroy");

    /// <summary>
    /// Writes one entry before the first yield and one after each resumption, so n yields that run
    /// to the end leave n + 1 entries. The length of the log therefore tells how far a sequence has
    /// come.
    /// </summary>
    public static IEnumerator Steps(List<string> log, params object?[] yields)
    {
        log.Add("step 0");
        for (var i = 0; i < yields.Length; i++)
        {
            yield return yields[i];
            log.Add($"step {i + 1} at frame {Time.frameCount}");
        }
    }
}
