/*
 * Checks that key and gamepad bindings can be changed, refused, reset and carried over to a later
 * session. Bind and BindPad return null when they accept a binding and a message when they refuse
 * it, and the tests read the result back through KeyOf, PadOf or the car's speed.
 */
using Velmora.Game.Level;
using Velmora.Platform.Input;
using Velmora.Platform.Storage;
using Velmora.Platform.Vehicle;

namespace Velmora.Game.Tests.Level;

public sealed class DriveBindingTests
{
    private static VehicleController Drive(GameFixture f)
    {
        LevelOne.Open(f);
        f.Click("startnow");
        return col.cl!.GameObject.GetComponent<VehicleController>()!;
    }

    [Fact]
    public void A_remapped_key_drives_survives_a_restart_and_the_old_key_no_longer_does()
    {
        var store = new MemoryStore();
        // The first session ends before the second begins, so the shared store is the only thing
        // passed to both fixtures.
        using (var f = new GameFixture(store))
        {
            f.MenuOnly();
            Assert.Null(DriveBindings.Bind(DriveAction.Throttle, 0, Key.Q));
        }
        using (var f = new GameFixture(store))
        {
            var car = Drive(f);
            f.Host.Input.Hold(Key.Up);
            f.Host.RunSeconds(1);
            f.Host.Input.Release(Key.Up);
            Assert.True(MathF.Abs(car.Speed) < 1f, "the old key still drives");
            f.Host.Input.Hold(Key.Q);
            f.Host.RunSeconds(1.5);
            Assert.True(car.Speed > 3f, $"the new key does not drive ({car.Speed:F1} km/h)");
        }
    }

    /// <summary>
    /// Slot 1 of the throttle already holds W, so binding W there again conflicts with nothing and
    /// returns null. The same key on the brake is refused.
    /// </summary>
    [Theory]
    [InlineData(DriveAction.Brake, 0, Key.L, "L already drives headlights")]
    [InlineData(DriveAction.Brake, 1, Key.W, "W already drives accelerate")]
    [InlineData(DriveAction.Map, 1, Key.Escape, "Escape is kept for the game itself")]
    [InlineData(DriveAction.Throttle, 1, Key.W, null)]
    public void A_key_bound_twice_is_refused_with_a_message(DriveAction action, int slot, Key key, string? refusal)
    {
        using var f = new GameFixture();
        f.MenuOnly();
        Assert.Equal(refusal, DriveBindings.Bind(action, slot, key));
        // A refusal must also leave the slot as it was.
        if (refusal is not null) Assert.NotEqual(key, DriveBindings.KeyOf(action, slot));
        Assert.Equal("pad button: South already drives handbrake", "pad button: " + DriveBindings.BindPad(DriveAction.Gear, GamepadButton.South));
        DriveBindings.ResetDefaults();
        Assert.Equal((Key.Up, Key.W, GamepadButton.North), (DriveBindings.KeyOf(DriveAction.Throttle, 0), DriveBindings.KeyOf(DriveAction.Throttle, 1), DriveBindings.PadOf(DriveAction.Gear)));
    }
}
