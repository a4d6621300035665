using Schoolday.Engine.Core;

namespace Schoolday.Engine.Scenes;

/// <summary>
/// One public field or property of a live component, the ones a scene file may set and a state
/// dump writes, for tools that show and change a running scene.
/// </summary>
public readonly struct ComponentField
{
    private readonly MemberSlot _slot;

    internal ComponentField(MemberSlot slot) => _slot = slot;

    public string Name => _slot.Name;

    public Type Type => _slot.Type;

    /// <summary>The members of the field's enum type, in order (none for a field of another type).</summary>
    public IReadOnlyList<Enum> Choices => ComponentCatalog.Describe(_slot.Type)?.EnumValues ?? [];

    public object? Get(Component component) => _slot.Get(component);

    public void Set(Component component, object? value) => _slot.Set(component, value);

    /// <summary>The component's fields in name order, as a dump lists them.</summary>
    public static IEnumerable<ComponentField> Of(Component component) =>
        ComponentMembers.Sorted(component.GetType()).Select(static slot => new ComponentField(slot));
}
