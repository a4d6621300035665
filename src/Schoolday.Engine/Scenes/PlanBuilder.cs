using Schoolday.Engine.Core;

namespace Schoolday.Engine.Scenes;

/// <summary>Builds resolved object plans into a world: objects and components first, then values (references need both).</summary>
internal static class PlanBuilder
{
    /// <summary>
    /// Builds the roots (numbered 0..count-1 depth first) under <paramref name="parent"/> without
    /// callbacks; the caller's build bracket decides when they run.
    /// </summary>
    public static SceneObject[] Build(World world, IReadOnlyList<ObjectPlan> roots, int count, Transform? parent)
    {
        var objects = new SceneObject[count];
        var context = new BuildContext(objects);
        foreach (var root in roots) Create(world, root, parent, objects);
        foreach (var root in roots) Assign(root, context);
        return objects;
    }

    /// <summary>Creates one planned object and its children under a parent of a live scene, each at its plan's index.</summary>
    public static void CreateInto(World world, ObjectPlan plan, Transform? parent, SceneObject[] objects) => Create(world, plan, parent, objects);

    private static void Create(World world, ObjectPlan plan, Transform? parent, SceneObject[] objects)
    {
        var obj = world.CreateObject(plan.Name, parent);
        objects[plan.Index] = obj;
        obj.Tag = plan.Tag;
        obj.Layer = plan.Layer;
        obj.Transform.SetLocalPositionAndRotation(plan.Position, plan.Rotation);
        obj.Transform.LocalScale = plan.Scale;
        foreach (var component in plan.Components) obj.AddComponent(ComponentCatalog.Create(component.Type));
        foreach (var child in plan.Children) Create(world, child, obj.Transform, objects);
        // Inactive last, so that children are attached under an object that is still active.
        if (!plan.Active) obj.SetActive(false);
    }

    private static void Assign(ObjectPlan plan, BuildContext context)
    {
        var components = context[plan].Components;
        // Components[0] is the transform; plans list the others in order.
        for (int i = 0; i < plan.Components.Count; i++)
        {
            var componentPlan = plan.Components[i];
            var component = components[i + 1];
            // Only a hook adds to what the field holds; reading any other would box it for nothing.
            foreach (var (member, value) in componentPlan.Fields) member.Set(component, value.Build(context, value is HookValue ? member.Get(component) : null));
            if (!componentPlan.Enabled) ((Behaviour)component).Enabled = false;
        }
        foreach (var child in plan.Children) Assign(child, context);
    }
}
