using Schoolday.Engine.Core;
using Schoolday.Engine.Scenes;

namespace Schoolday.Engine.Tests.Scenes;

/// <summary>The fields tools see of a live component: the ones a scene file sets, read and written through the catalogue.</summary>
public sealed class ComponentFieldTests
{
    [Fact]
    public void A_live_component_lists_its_fields_in_name_order_and_they_read_and_write_it()
    {
        using var fixture = new SceneFixture();
        fixture.Scenes.LoadNow("Good");
        var wakeUp = fixture.World.FindByPath("Activities/WakeUp")!.GetComponent<Activity>()!;

        var fields = ComponentField.Of(wakeUp).ToList();
        Assert.Equal(fields.Select(f => f.Name).Order(StringComparer.Ordinal), fields.Select(f => f.Name));
        Assert.Contains(fields, f => f.Name == nameof(Activity.Speed));     // properties too
        Assert.Contains(fields, f => f.Name == nameof(Activity.OnDone));    // and a read-only hook

        var cash = fields.Single(f => f.Name == nameof(Activity.Cash));
        cash.Set(wakeUp, 7);
        Assert.Equal(7, wakeUp.Cash);
        Assert.Equal(7, cash.Get(wakeUp));

        // A read-only hook is written too: a live reload gives it a fresh hook.
        var fresh = new EventHook();
        fields.Single(f => f.Name == nameof(Activity.OnDone)).Set(wakeUp, fresh);
        Assert.Same(fresh, wakeUp.OnDone);

        var kind = fields.Single(f => f.Name == nameof(Activity.Kind));
        Assert.Equal([ActivityKind.Chore, ActivityKind.Dialogue, ActivityKind.Drive], kind.Choices.Cast<ActivityKind>());
        Assert.Empty(cash.Choices);
    }
}
