/*
 * Covers the driver's controls in a running level: where the HUD places them, how settings change
 * them, and how keyboard, pointer and gamepad reach the vehicle. A typical test starts a level,
 * sets input state or calls the level manager, runs one or more frames, then reads the vehicle and
 * the HUD. The frames matter because input is polled, so a press has to be held across at least
 * one. Layout and steering changes need a little longer, which is why some tests check both before
 * and after a 0.2 s wait.
 */
using System.Numerics;
using Velmora.Game.Level;
using Velmora.Game.Menu;
using Velmora.Platform.Input;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;
using Velmora.Platform.Vehicle;

namespace Velmora.Game.Tests.Level;

public sealed class DrivingControlsTests
{
    // control, drive side, min x, min y, max x, max y
    [Theory]
    [InlineData("gas_button", 1, 0.87f, 0.006f, 0.98f, 0.31f)]
    [InlineData("steering", 1, 0.006f, 0.04f, 0.28f, 0.47f)]
    [InlineData("hand_brake", 1, 0.73f, 0.006f, 0.84f, 0.25f)]
    [InlineData("gear_btn", 1, 0.88f, 0.45f, 0.94f, 0.72f)]
    [InlineData("left_butn", 1, 0.035f, 0.063f, 0.17f, 0.3f)]
    [InlineData("right_btn", 1, 0.19f, 0.06f, 0.33f, 0.3f)]
    [InlineData("gas_button", 2, 0.1385756f, 0.01749125f, 0.2327943f, 0.3737413f)]
    [InlineData("steering", 2, 0.72f, 0.043f, 0.961f, 0.46f)]
    [InlineData("hand_brake", 2, 0.02015221f, 0.02920006f, 0.1157773f, 0.2429501f)]
    [InlineData("gear_btn", 2, 0.0275f, 0.35f, 0.0875f, 0.62f)]
    [InlineData("left_butn", 2, 0.693f, 0.058f, 0.815f, 0.254f)]
    [InlineData("right_btn", 2, 0.85f, 0.058f, 0.97f, 0.25f)]
    public void Controls_fill_the_anchor_box_of_their_drive_side(string control, int side, float minX, float minY, float maxX, float maxY)
    {
        using var f = new LevelFixture();
        f.Start(2, 1, driveside: side, carControl: 2);
        var rect = f.Game.Find(control).GetComponent<UiRect>()!;
        Assert.Equal((new Vector2(minX, minY), new Vector2(maxX, maxY)), (rect.AnchorMin, rect.AnchorMax));
        var screen = rect.ScreenRect;
        // Anchors count up from the bottom while screen coordinates count down from the top, so
        // the box's top edge comes from maxY. For the gas pedal on side 1 that gives x = 0.87 ×
        // 1280 = 1113.6 and y = (1 - 0.31) × 720 = 496.8, with half a pixel of tolerance.
        Assert.Equal(minX * 1280, screen.X, 0.5f);
        Assert.Equal((1 - maxY) * 720, screen.Y, 0.5f);
    }

    [Fact]
    public void The_settings_panel_in_a_level_moves_the_controls_and_switches_the_steering_of_the_running_level()
    {
        using var f = new LevelFixture();
        var gm = f.Start(2, 1);
        gm.buttons_func("setting");
        f.Frames(2);
        var panel = gm.setting_panel!.GetComponent<pupSetting>()!;

        panel.changeDriveSide(2);
        panel.changeController(2);
        // Right after the change the pedal still has its side 1 anchors; the move shows up only
        // within the next 0.2 s. The saved values and the vehicle's steering mode are read after
        // that wait.
        Assert.Equal(new Vector2(0.87f, 0.006f), gm.gas_button!.GetComponent<UiRect>()!.AnchorMin);
        f.Seconds(0.2);
        Assert.Equal(new Vector2(0.1385756f, 0.01749125f), gm.gas_button.GetComponent<UiRect>()!.AnchorMin);
        Assert.Equal((2, 2), (f.Store.GetInt("driveside"), f.Store.GetInt("car_control")));
        Assert.False(f.Vehicle.UseSteeringWheel);
        // No reverse tutorial done on this install: the steer buttons stay hidden until it is.
        Assert.False(LevelFixture.Shown(gm.left_butn));
        // Setting the stored flag is not enough to show the buttons; the control check has to run
        // again to pick it up.
        f.Store.SetInt("le2", 1);
        gm.car_control_check_again();
        Assert.True(LevelFixture.Shown(gm.left_butn) && LevelFixture.Shown(gm.right_btn));

        // Assigning the slider's value reaches the engine volume at once, with no frame in
        // between.
        panel.sound_slider!.Value = 0.6f;
        Assert.Equal(0.6f, f.Vehicle.MaxEngineSoundVolume, 3);
        panel.closeSetting();
        Assert.False(LevelFixture.Shown(gm.setting_panel));
        // Closing the panel must also release the car, or the level would go on with a frozen
        // body.
        Assert.False(f.Body.IsKinematic);
    }

    /// <summary>
    /// These calls differ from the settings panel's: they update the static selection in MainMenu
    /// but write no key, so KindOf finds nothing stored.
    /// </summary>
    [Fact]
    public void Live_choices_change_the_selection_but_not_the_saves()
    {
        using var f = new LevelFixture();
        var gm = f.Start(2, 1);
        f.Vehicle.Steer = 0.8f;
        gm.drive_side_again(2);
        gm.car_control_side_again(2);
        Assert.Equal((2, 2), (MainMenu.driveside, MainMenu.car_control));
        // Leftover steering is cleared immediately, while the switch away from the wheel takes
        // effect later. A car that kept 0.8 would go on turning with nobody holding a control.
        Assert.Equal(0f, f.Vehicle.Steer);
        Assert.True(f.Vehicle.UseSteeringWheel);
        f.Seconds(0.2);
        Assert.False(f.Vehicle.UseSteeringWheel);
        Assert.Null(f.Store.KindOf("driveside"));
        Assert.Null(f.Store.KindOf("car_control"));
    }

    [Fact]
    public void The_gear_shifts_to_reverse_with_its_light_and_rear_view_and_back_to_drive()
    {
        using var f = new LevelFixture();
        var gm = f.Start(2, 1);
        var car = MainMenu.currnt_car;

        // gear_value is a toggle, so the same call shifts to reverse here and back to drive below.
        // Lights and rear cameras are arrays indexed by the selected car, hence the lookups by
        // currnt_car.
        gm.gear_value();
        f.Frame();
        Assert.Equal(VehicleGear.Reverse, f.Vehicle.Gear);
        Assert.True(LevelFixture.Shown(gm.revers_light[car]));
        Assert.True(LevelFixture.Shown(gm.revers_camera[car]));
        Assert.True(LevelFixture.Shown(gm.border_camera));
        Assert.Same(gm.R_image, gm.gearhandle!.GetComponent<Image>()!.Picture);
        Assert.True(LevelFixture.Shown(gm.blac_spot_R) && !LevelFixture.Shown(gm.blac_spot_D));

        gm.gear_value();
        f.Frame();
        Assert.Equal(VehicleGear.Drive, f.Vehicle.Gear);
        Assert.False(LevelFixture.Shown(gm.revers_light[car]));
        Assert.False(LevelFixture.Shown(gm.revers_camera[car]));
        Assert.False(LevelFixture.Shown(gm.border_camera));
        Assert.Same(gm.D_image, gm.gearhandle.GetComponent<Image>()!.Picture);
    }

    /// <summary>
    /// The headlights are already on when the level starts, so the first toggle turns them off. The
    /// brake lamps are no toggle: they follow the held key from frame to frame.
    /// </summary>
    [Fact]
    public void Headlights_go_off_on_the_first_press_and_on_again_on_the_second_and_brakes_light_the_brake_lamps()
    {
        using var f = new LevelFixture();
        var gm = f.Start(2, 1);
        var car = MainMenu.currnt_car;
        Assert.True(LevelFixture.Shown(gm.head_lights_cars[car]));
        gm.Head_lights_on_of();
        Assert.False(LevelFixture.Shown(gm.head_lights_cars[car]));
        gm.Head_lights_on_of();
        Assert.True(LevelFixture.Shown(gm.head_lights_cars[car]));

        var input = f.Game.Host.Input;
        input.Hold(Key.S);
        f.Frame();
        Assert.True(LevelFixture.Shown(gm.brake_light[car]));
        input.Release(Key.S);
        f.Frame();
        Assert.False(LevelFixture.Shown(gm.brake_light[car]));
    }

    [Fact]
    public void The_car_drives_on_the_keyboard_and_on_the_hud_pedal_and_reverses_in_r()
    {
        using var f = new LevelFixture();
        f.Start(2, 1);
        f.Seconds(1);
        var input = f.Game.Host.Input;
        var start = f.Car.Transform.Position;
        // The heading is saved once and reused for both runs, so a positive projection means
        // forward and a negative one means backward, whatever the car's position is by then.
        var forward = f.Car.Transform.Forward;

        input.Hold(Key.W);
        f.Seconds(1.5);
        input.Release(Key.W);
        Assert.True(Vector3.Dot(f.Car.Transform.Position - start, forward) > 1f, "W did not drive the car forward");

        input.Hold(Key.Space);
        f.Seconds(2);
        input.Release(Key.Space);
        // Held for a single frame, so the gear shifts once and ends in reverse.
        input.Hold(Key.R);
        f.Frame();
        input.Release(Key.R);
        Assert.Equal(VehicleGear.Reverse, f.Vehicle.Gear);

        // The pedal is pressed by putting the pointer at its centre, which sends the input through
        // the HUD's hit area. In reverse the same pedal has to move the car backward.
        var gas = f.Game.Find("gas_button").GetComponent<UiRect>()!.ScreenRect.Center;
        var here = f.Car.Transform.Position;
        input.Pointer = gas;
        input.PointerHeld = true;
        f.Seconds(1.5);
        input.PointerHeld = false;
        f.Frame();
        Assert.True(Vector3.Dot(f.Car.Transform.Position - here, forward) < -0.5f, "the gas pedal in R did not back the car up");
    }

    [Fact]
    public void Dragging_the_steering_wheel_clockwise_steers_right_and_it_springs_back()
    {
        using var f = new LevelFixture();
        var gm = f.Start(2, 1);
        var wheel = gm.steering!.GetComponent<SteeringWheel>()!;
        var rect = gm.steering.GetComponent<UiRect>()!.ScreenRect;
        var centre = rect.Center;
        var input = f.Game.Host.Input;
        var radius = rect.Height * 0.4f;

        // Screen y grows downward, so minus radius is the top of the wheel. The loop goes from
        // there to the right-hand side in 10 degree steps, one frame each, which is a clockwise
        // quarter turn.
        input.Pointer = centre + new Vector2(0, -radius);
        input.PointerHeld = true;
        f.Frame();
        for (var deg = 0; deg <= 90; deg += 10)
        {
            var a = (deg - 90) * MathF.PI / 180f;
            input.Pointer = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            f.Frame();
        }
        Assert.InRange(wheel.Angle, 85f, 95f);
        // Full lock is 450 degrees, as the gamepad test shows, so a 90 degree turn gives a steer
        // of 90 / 450 = 0.2.
        Assert.InRange(f.Vehicle.Steer, 0.18f, 0.22f);
        input.PointerHeld = false;
        f.Seconds(0.5);
        Assert.Equal(0f, wheel.Angle);
    }

    [Fact]
    public void The_steer_buttons_steer_when_chosen_and_the_wheel_fades_away()
    {
        var store = new MemoryStore();
        // The reverse tutorial flag is stored before the level starts, because the steer buttons
        // stay hidden without it even when they are the chosen control.
        store.SetInt("le2", 1);
        using var f = new LevelFixture(store);
        var gm = f.Start(2, 1, carControl: 2);
        f.Seconds(0.2);
        Assert.True(LevelFixture.Shown(gm.right_btn));
        Assert.Equal(0f, gm.steering!.GetComponent<CanvasGroup>()!.Alpha);

        var input = f.Game.Host.Input;
        input.Pointer = gm.right_btn!.GetComponent<UiRect>()!.ScreenRect.Center;
        input.PointerHeld = true;
        f.Frame();
        // A button has no partial position: steer is fully right while it is held and returns to 0
        // one frame after release.
        Assert.Equal(1f, f.Vehicle.Steer);
        input.PointerHeld = false;
        f.Frame();
        Assert.Equal(0f, f.Vehicle.Steer);
    }

    [Fact]
    public void A_gamepad_drives_with_its_triggers_and_stick_and_shifts_with_its_top_button()
    {
        using var f = new LevelFixture();
        var gm = f.Start(2, 1);
        var input = f.Game.Host.Input;
        // Analogue values pass through unscaled, so 0.7 on the trigger is 0.7 throttle. The stick
        // also turns the wheel on screen, and full right puts it at its 450 degree lock.
        input.RightTrigger = 0.7f;
        input.LeftStick = new Vector2(1f, 0f);
        f.Frame();
        Assert.Equal((0.7f, 1f), (f.Vehicle.Throttle, f.Vehicle.Steer));
        Assert.Equal(450f, gm.steering!.GetComponent<SteeringWheel>()!.Angle);

        input.RightTrigger = 0f;
        input.LeftTrigger = 1f;
        input.LeftStick = Vector2.Zero;
        input.Hold(GamepadButton.North);
        f.Frame();
        input.Release(GamepadButton.North);
        Assert.Equal(1f, f.Vehicle.Brake);
        Assert.Equal(VehicleGear.Reverse, f.Vehicle.Gear);
        Assert.True(LevelFixture.Shown(gm.brake_light[0]));
    }
}
