namespace Tolvo.Engine;

/// <summary>The steps of a component's life, in the order they first run.</summary>
internal enum LifecycleStep
{
    Awake,
    OnEnable,
    Start,
    FixedUpdate,
    Update,
    LateUpdate,
    OnDisable,
    OnDestroy,
}
