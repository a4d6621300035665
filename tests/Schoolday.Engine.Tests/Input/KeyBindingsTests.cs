/*
 * Checks which key drives which action, both through a running world and on KeyBindings alone.
 * Keys stands in for the keyboard: a test edits Held, and the next RunFrame polls that set into
 * the input state, so a change shows only after a frame has run. The other two tests need no
 * world, as they only ask whether a binding is accepted and what it leaves behind.
 */
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Packages;

namespace Schoolday.Engine.Tests.Input;

public sealed class KeyBindingsTests
{
    private sealed class Keys : IInputSource
    {
        public HashSet<Key> Held { get; } = new();

        public void Poll(InputState input, World world)
        {
            // Keys that are not held are written as up, which is how clearing Held releases them.
            // The range skips the enum's first value.
            foreach (var key in Enum.GetValues<Key>()[1..]) input.SetKey(key, Held.Contains(key));
        }
    }

    [Fact]
    public void A_rebound_key_drives_its_axis_or_button_and_the_old_key_does_nothing()
    {
        var keys = new Keys();
        using var world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Log = new EngineLog { Console = false } }) { InputSource = keys };
        var input = world.Input;
        Assert.True(input.Bindings.TryBind(KeyBindings.Forward, Key.I));
        // W is free only because Forward has just moved to I; with these two lines swapped the
        // bind would be refused.
        Assert.True(input.Bindings.TryBind(KeyBindings.Jump, Key.W));
        Assert.True(input.Bindings.TryBind(KeyBindings.Crouch, Key.LeftControl));

        keys.Held.UnionWith([Key.I, Key.LeftControl]);
        world.RunFrame(1f / 60f);
        Assert.Equal(1f, input.GetAxis("Vertical"));
        Assert.True(input.GetButton(KeyBindings.Crouch));

        keys.Held.Clear();
        keys.Held.UnionWith([Key.W, Key.C, Key.Space]);
        world.RunFrame(1f / 60f);
        Assert.Equal((0f, true, false), (input.GetAxis("Vertical"), input.GetButtonDown(KeyBindings.Jump), input.GetButton(KeyBindings.Crouch)));

        // The arrows walk whatever the bindings say.
        keys.Held.Clear();
        keys.Held.Add(Key.Up);
        world.RunFrame(1f / 60f);
        Assert.Equal(1f, input.GetAxis("Vertical"));
    }

    [Theory]
    [InlineData(Key.W, false)]        // Forward's
    [InlineData(Key.Escape, false)]   // back
    [InlineData(Key.F11, false)]      // full screen
    [InlineData(Key.Left, false)]     // always walks
    [InlineData(Key.Space, true)]     // its own key again
    [InlineData(Key.J, true)]
    public void An_action_gets_a_free_key_and_nothing_changes_otherwise(Key key, bool given)
    {
        var bindings = new KeyBindings();
        Assert.Equal(given, bindings.TryBind(KeyBindings.Jump, key));
        // A refused key must leave the old one in place: asking for W returns false and Jump stays
        // on Space.
        Assert.Equal(given ? key : Key.Space, bindings.KeyOf(KeyBindings.Jump));
        Assert.Equal(Key.W, bindings.KeyOf(KeyBindings.Forward));
    }

    [Fact]
    public void All_keys_at_once_may_trade_but_never_give_one_key_twice()
    {
        var bindings = new KeyBindings();
        // Keys go by position, Forward first and Jump fifth. Swapping Space and W one at a time
        // would fail, since each is still taken, so the set is judged as a whole.
        Key[] traded = [Key.Space, Key.S, Key.A, Key.D, Key.W, Key.LeftShift, Key.C, Key.E];
        Assert.True(bindings.TrySetAll(traded));
        Assert.Equal((Key.Space, Key.W), (bindings.KeyOf(KeyBindings.Forward), bindings.KeyOf(KeyBindings.Jump)));

        Key[] twice = [Key.Q, Key.S, Key.A, Key.D, Key.Q, Key.LeftShift, Key.C, Key.E];
        Assert.False(bindings.TrySetAll(twice));
        // Forward still has Space from the trade, not Q, so the refused set was not applied in
        // part.
        Assert.Equal(Key.Space, bindings.KeyOf(KeyBindings.Forward));
        Assert.Throws<ArgumentException>(() => bindings.KeyOf("Fly"));
    }
}
