/*
 * Keeps each behaviour's state in step with its Enabled flag and its object's ActiveInHierarchy.
 * Attaching a component, changing Enabled, re-parenting and ending a build all lead to Activate or
 * Deactivate, which run the callbacks and keep the Live flag. A behaviour activated for the first
 * time waits in _startQueue until RunFirstFrames calls OnFirstFrame and registers it for the
 * per-frame walks; later activations register it directly. Destroy only queues an object, and
 * DestroyPending tears it down at the end of the frame. Callbacks may re-enter this code, so flags
 * are set before a callback and checked again after it.
 */
namespace Schoolday.Engine.Core;

// Activation, enabling and destruction of objects and behaviours.
public sealed partial class World
{
    internal Component AttachComponent(SceneObject obj, Component component)
    {
        if (obj.IsDestroyed) throw new InvalidOperationException($"'{obj.Path}' is destroyed");
        _current = this;
        component.Attach(obj);
        obj.AddComponentInstance(component);
        obj.OnScreen |= component.PlacesOnScreen;
        LayoutVersion++;
        if (component is Behaviour behaviour)
        {
            // Set before Activate, because Register reads the traits to choose the walk lists.
            behaviour.Traits = BehaviourTraits.Of(behaviour.GetType());
            if (obj.ActiveInHierarchy && !obj.AwaitingActivation) Activate(behaviour);
        }
        return component;
    }

    internal void OnBehaviourEnabledChanged(Behaviour behaviour)
    {
        _current = this;
        LayoutVersion++;
        var obj = behaviour.SceneObject;
        // An object still being built is skipped here; EndBuild activates it later, and Activate
        // then reads the Enabled value of that moment.
        if (!obj.ActiveInHierarchy || obj.AwaitingActivation || obj.IsDestroyed) return;
        if (behaviour.Enabled) Activate(behaviour);
        else Deactivate(behaviour);
    }

    internal void OnParentChanged(SceneObject obj)
    {
        _current = this;
        LayoutVersion++;
        // A root has no parent and counts as having an active one, so its own ActiveSelf decides.
        bool parentActive = obj.Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        Propagate(obj, parentActive);
    }

    internal void RefreshActivation(SceneObject obj) => OnParentChanged(obj);

    private void Propagate(SceneObject obj, bool parentActive)
    {
        bool active = obj.ActiveSelf && parentActive;
        // Children depend on this object only through ActiveInHierarchy, so an unchanged value
        // ends the walk. Example: an object with ActiveSelf false under a parent being switched on
        // stays false, and its subtree is not visited.
        if (active == obj.ActiveInHierarchy) return;
        obj.ActiveInHierarchy = active;
        if (!obj.AwaitingActivation)
        {
            if (active) ActivateBehaviours(obj);
            else DeactivateBehaviours(obj);
        }
        // The callbacks above may have switched this object again; children follow its final state.
        var transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
            Propagate(transform.GetChild(i).SceneObject, obj.ActiveInHierarchy);
    }

    private void ActivateBehaviours(SceneObject obj)
    {
        var components = obj.Components;
        // ActiveInHierarchy is tested on each pass because a callback may switch the object off,
        // and the remaining behaviours must then stay inactive.
        for (int i = 0; i < components.Count && obj.ActiveInHierarchy; i++)
        {
            if (components[i] is Behaviour b) Activate(b);
        }
    }

    private void DeactivateBehaviours(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b) continue;
            // Done outside Deactivate, which returns at once for a behaviour that is not Live and
            // would leave its routines running.
            b.StopAllRoutines();
            Deactivate(b);
        }
    }

    private void Activate(Behaviour b)
    {
        // OnCreate runs once, even for a disabled behaviour, provided its object is active. It may
        // switch the object off or destroy the behaviour, hence the check after it.
        if (!b.Created)
        {
            b.Created = true;
            Call(b, static x => x.OnCreate());
            if (!b.SceneObject.ActiveInHierarchy || b.IsDestroyed) return;
        }
        // If OnCreate toggled Enabled, a nested Activate may already have made this behaviour
        // Live; going on would run OnEnable twice.
        if (!b.Enabled || b.Live) return;
        b.Live = true;
        Call(b, static x => x.OnEnable());
        if (!b.Live) return;
        if (b.Started) Register(b);
        else if (!b.StartQueued)
        {
            // Enabling, disabling and enabling again before the first frame leaves one queue
            // entry. RunFirstFrames clears the flag even when it skips a behaviour that is not
            // Live, so a later activation can queue it again.
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    private void Deactivate(Behaviour b)
    {
        if (!b.Live) return;
        b.Live = false;
        // Also reached by a Live behaviour whose first frame has not run and which is in no list
        // yet.
        Unregister(b);
        Call(b, static x => x.OnDisable());
    }

    private void Register(Behaviour b)
    {
        var traits = b.Traits;
        if (traits.Frame) _frame.Add(b);
        if (traits.PhysicsStep) _physics.Add(b);
        if (traits.AfterFrame) _afterFrame.Add(b);
        if (traits.Gui) _gui.Add(b);
        if (traits.Pause) _pause.Add(b);
    }

    private void Unregister(Behaviour b)
    {
        _frame.Remove(b);
        _physics.Remove(b);
        _afterFrame.Remove(b);
        _gui.Remove(b);
        _pause.Remove(b);
    }

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        // The pending flag keeps an object from being queued twice. Until the end of the frame it
        // stays active and its callbacks go on running.
        if (obj.IsDestroyed || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _pendingDestroy.Add(obj);
    }

    /// <summary>Destroys an object and its children now (scene unloading, tests).</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        _current = this;
        LayoutVersion++;
        DestroyTree(obj);
        obj.Transform.Detach();
    }

    /// <summary>
    /// Removes one component from its object now: a behaviour is disabled first (its disable
    /// callback runs and its routines stop), then told it is destroyed if it was ever created.
    /// </summary>
    public void DestroyComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component is Transform) throw new InvalidOperationException("An object's transform cannot be removed");
        var obj = component.SceneObject;
        if (obj.World != this || !obj.Components.Contains(component)) return;
        _current = this;
        if (component is Behaviour b)
        {
            b.Enabled = false;
            b.StopAllRoutines();
            if (b.Created) Call(b, static x => x.OnDestroyed());
        }
        // Removed last, so the component is still on its object while its disable and destroy
        // callbacks run.
        obj.RemoveComponentInstance(component);
    }

    /// <summary>
    /// Disable callbacks run from parent to child, destroy callbacks from child to parent, since
    /// the children are finished before this object's own OnDestroyed calls.
    /// </summary>
    private void DestroyTree(SceneObject obj)
    {
        if (obj.ActiveInHierarchy) DeactivateBehaviours(obj);
        // With this cleared, changing Enabled from a destroy callback no longer activates
        // anything.
        obj.ActiveInHierarchy = false;
        var transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++) DestroyTree(transform.GetChild(i).SceneObject);
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { Created: true } b)
            {
                b.StopAllRoutines();
                Call(b, static x => x.OnDestroyed());
            }
        }
        obj.IsDestroyed = true;
    }

    private void DestroyPending()
    {
        // Destroy callbacks may destroy more objects; those go in the same pass.
        for (int i = 0; i < _pendingDestroy.Count; i++) DestroyImmediate(_pendingDestroy[i]);
        _pendingDestroy.Clear();
    }

    /// <summary>Destroys every object of the current scene, keeping the survivors of scene loads.</summary>
    public void DestroySceneObjects()
    {
        foreach (var system in _systems) system?.SceneUnloading();
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            // Destroy callbacks can shorten the list by more than one root, so the index is
            // checked again before use.
            if (i < _roots.Count && !_roots[i].SurvivesSceneLoads) DestroyImmediate(_roots[i]);
        }
    }

    /// <summary>
    /// DestroySceneObjects tests this flag on roots alone, and destroying a root takes its children
    /// along, so marking a child would not save it there.
    /// </summary>
    internal void MarkSurvivor(SceneObject root) => root.SurvivesSceneLoads = true;

    /// <summary>Sends "application paused" (true) or "resumed" (false) to every live behaviour that listens.</summary>
    public void SendApplicationPause(bool paused)
    {
        _current = this;
        int n = _pause.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = _pause[i];
                if (b is null) continue;
                try { b.OnApplicationPause(paused); }
                catch (Exception e) { Log.Exception(e, $"{b}.OnApplicationPause"); }
            }
        }
        finally
        {
            _pause.EndWalk();
        }
    }

    /// <summary>
    /// Exceptions stop here, so callers carry on with the flags they set: a behaviour whose
    /// OnEnable throws stays Live and is still queued or registered.
    /// </summary>
    private void Call(Behaviour b, Action<Behaviour> callback)
    {
        try
        {
            callback(b);
        }
        catch (Exception e)
        {
            // A failing callback is reported with its stack; the rest of the frame goes on.
            Log.Exception(e, b.ToString());
        }
    }
}
