/*
 * Searches the scene tree that hangs from _roots, whose order is the hierarchy order of the top
 * level. FindActive and AllObjects go depth first, a parent before its children, so "first" means
 * nearest the top of the hierarchy. The tag searches filter AllObjects, while the search by name
 * recurses on its own and the component search is passed on to the roots. Names and tags have no
 * index here, so a lookup costs time in proportion to the objects it visits.
 */
namespace Schoolday.Engine.Core;

// Looking objects up.
public sealed partial class World
{
    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        // The index counts positions after the removal: in A, B, C, moving A to 2 gives B, C, A.
        // Clamping turns a larger index into "last" and a negative one into "first".
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    /// <summary>The object at a slash-separated path from the root ("Canvas/HUD/Timer"), active or not.</summary>
    public SceneObject? FindByPath(string path)
    {
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path.AsSpan() : path.AsSpan(0, slash);
        foreach (var root in _roots)
        {
            if (root.IsDestroyed || !rootName.SequenceEqual(root.Name)) continue;
            if (slash < 0) return root;
            // "Canvas/HUD/Timer" splits into root "Canvas" and the rest "HUD/Timer". Roots may
            // share a name, so a miss below one goes on to the next.
            var found = root.Transform.Find(path[(slash + 1)..]);
            if (found is not null) return found.SceneObject;
        }
        return null;
    }

    /// <summary>The first active object with this name, searched depth first.</summary>
    public SceneObject? FindActive(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindActive(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            var found = FindActive(obj.Transform.GetChild(i).SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first active object with this tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var obj in AllObjects(includeInactive: false))
        {
            if (obj.CompareTag(tag)) return obj;
        }
        return null;
    }

    /// <summary>Every active object with this tag.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var result = new List<SceneObject>();
        foreach (var obj in AllObjects(includeInactive: false))
        {
            if (obj.CompareTag(tag)) result.Add(obj);
        }
        return result;
    }

    /// <summary>Every component of type T on any object, depth first in hierarchy order.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var root in _roots) root.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Every object, depth first in hierarchy order.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = true)
    {
        var stack = new Stack<SceneObject>();
        // Pushed in reverse so that the first root is popped first. With roots A (children A1, A2)
        // and B the order is A, A1, A2, B.
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            // Skipping an object skips its whole subtree, because its children are pushed only
            // after it is yielded.
            if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy)) continue;
            yield return obj;
            for (int i = obj.Transform.ChildCount - 1; i >= 0; i--) stack.Push(obj.Transform.GetChild(i).SceneObject);
        }
    }
}
