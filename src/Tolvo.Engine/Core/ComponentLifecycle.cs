/*
 * Takes components through waking, enabling, disabling and destruction, with flags on each
 * component recording which steps have run so that repeated calls do not repeat them. Activation
 * and reparenting lead to AwakenTree or to a walk that disables the tree, and waking also queues
 * the component for Start with the game. Destruction is requested through QueueDestroy and carried
 * out by ProcessDestroys, or at once by DestroyNow. Steps may call back into this class, so awoken
 * and enabledCalled change before the step they record.
 */
namespace Tolvo.Engine;

/// <summary>
/// The component lifecycle of one game: waking components as their objects come alive, enabling
/// and disabling them as objects activate, and destroying objects and components at the end of
/// the frame. Every step is called through <see cref="Invoke"/>, which logs what a step throws.
/// </summary>
internal sealed class ComponentLifecycle(Game game)
{
    private readonly List<GameObject> destroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];
    private bool destroyedSinceCompaction;

    /// <summary>Whether components were destroyed since the last call: the game's lists need compacting.</summary>
    internal bool TakeDestroyed()
    {
        // Reading clears the flag, so a second call returns false until another component is
        // destroyed.
        var any = destroyedSinceCompaction;
        destroyedSinceCompaction = false;
        return any;
    }

    internal void Awaken(Component component)
    {
        if (component.awoken || component.destroyed)
        {
            return;
        }

        // Leaves awoken unset, so that a later call can wake the component once its scene is
        // built.
        if (game.Scenes.IsBuilding && component.gameObject.scene == game.Scenes.Building)
        {
            return;
        }

        component.awoken = true;
        Invoke(component, LifecycleStep.Awake);
        // Checked after Awake, which may have disabled the component, or switched it off and on
        // and so already run OnEnable.
        if (component.isActiveAndEnabled && !component.enabledCalled)
        {
            component.enabledCalled = true;
            Invoke(component, LifecycleStep.OnEnable);
        }

        game.QueueStart(component);
    }

    internal void AwakenTree(GameObject root)
    {
        if (!root.activeInHierarchy)
        {
            return;
        }

        var list = root.GetComponentsInChildren<Component>();
        foreach (var component in list)
        {
            // Components never woken get the full sequence; those woken earlier, as on a
            // reactivated object, only need OnEnable.
            if (!component.awoken)
            {
                Awaken(component);
            }
            else if (component.isActiveAndEnabled && !component.enabledCalled)
            {
                component.enabledCalled = true;
                Invoke(component, LifecycleStep.OnEnable);
            }
        }
    }

    internal void OnComponentEnabledChanged(Component component)
    {
        // Before waking, a change of enabled runs no step; Awaken reads the setting when its turn
        // comes.
        if (!component.awoken)
        {
            return;
        }

        // enabledCalled tells which of the two steps ran last, so OnEnable and OnDisable
        // alternate. Enabling a component on an inactive object runs nothing until the object is
        // activated.
        if (component.isActiveAndEnabled && !component.enabledCalled)
        {
            component.enabledCalled = true;
            Invoke(component, LifecycleStep.OnEnable);
        }
        else if (!component.isActiveAndEnabled && component.enabledCalled)
        {
            component.enabledCalled = false;
            Invoke(component, LifecycleStep.OnDisable);
        }
    }

    internal void OnHierarchyActivationChanged(GameObject root, bool nowActive)
    {
        if (root.scene is null)
        {
            return;
        }

        if (nowActive)
        {
            AwakenTree(root);
            return;
        }

        // The tree is no longer active here, so inactive objects must be included; enabledCalled
        // then picks the components still owed an OnDisable.
        foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
        {
            game.Coroutines.StopAll(component);
            if (component.enabledCalled)
            {
                component.enabledCalled = false;
                Invoke(component, LifecycleStep.OnDisable);
            }
        }
    }

    internal void OnReparented(GameObject root, bool wasActive)
    {
        // The caller must work out wasActive before the move, as only the state after it can be
        // read here.
        var nowActive = root.activeInHierarchy && root.scene is not null;
        if (nowActive != wasActive)
        {
            OnHierarchyActivationChanged(root, nowActive);
        }
        else if (nowActive)
        {
            // Active before and after: no component is disabled, but those not yet woken or
            // enabled are caught up.
            AwakenTree(root);
        }
    }

    internal void QueueDestroy(GameObject target)
    {
        target.destroyPending = true;
        destroyQueue.Add(target);
    }

    /// <summary>
    /// A component may be queued twice; DestroyComponent returns early the second time.
    /// </summary>
    internal void QueueDestroy(Component target) => componentDestroyQueue.Add(target);

    /// <summary>Destroys at once what a scene unload or the end of the frame takes away.</summary>
    internal void DestroyNow(GameObject target)
    {
        if (target.destroyed)
        {
            return;
        }

        // Components go first, so their OnDisable and OnDestroy run before the tree is marked
        // destroyed and detached from its parent.
        foreach (var component in target.GetComponentsInChildren<Component>(includeInactive: true))
        {
            DestroyComponent(component);
        }

        MarkDestroyed(target);
        target.transform.Detach();
    }

    private static void MarkDestroyed(GameObject target)
    {
        target.destroyed = true;
        foreach (var child in target.transform.children)
        {
            MarkDestroyed(child.gameObject);
        }
    }

    private void DestroyComponent(Component component)
    {
        if (component.destroyed)
        {
            return;
        }

        game.Coroutines.StopAll(component);
        if (component.enabledCalled)
        {
            component.enabledCalled = false;
            Invoke(component, LifecycleStep.OnDisable);
        }

        // A component that was never woken, such as one on an object never activated, gets no
        // OnDestroy.
        if (component.awoken)
        {
            Invoke(component, LifecycleStep.OnDestroy);
        }

        component.destroyed = true;
        destroyedSinceCompaction = true;
    }

    internal void ProcessDestroys()
    {
        // Count is read again on each pass, so components queued by an OnDisable or OnDestroy in
        // this loop are destroyed in it too; a foreach would throw when the list grew.
        for (var i = 0; i < componentDestroyQueue.Count; i++)
        {
            var component = componentDestroyQueue[i];
            DestroyComponent(component);
            component.gameObject.components.Remove(component);
        }

        componentDestroyQueue.Clear();
        // Objects queued during this loop are also handled in it, but components queued now wait
        // for the next call.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            DestroyNow(destroyQueue[i]);
        }

        destroyQueue.Clear();
    }

    /// <summary>
    /// Returns normally after a failure, so a component whose Awake threw still counts as awoken
    /// and goes on to OnEnable and the Start queue.
    /// </summary>
    internal static void Invoke(Component component, LifecycleStep phase)
    {
        try
        {
            switch (phase)
            {
                case LifecycleStep.Awake: component.Awake(); break;
                case LifecycleStep.OnEnable: component.OnEnable(); break;
                case LifecycleStep.Start: component.Start(); break;
                case LifecycleStep.FixedUpdate: component.FixedUpdate(); break;
                case LifecycleStep.Update: component.Update(); break;
                case LifecycleStep.LateUpdate: component.LateUpdate(); break;
                case LifecycleStep.OnDisable: component.OnDisable(); break;
                case LifecycleStep.OnDestroy: component.OnDestroy(); break;
            }
        }
        catch (Exception exception)
        {
            Debug.LogException(exception);
        }
    }
}
