using Velmora.Platform.Core;

namespace Velmora.Game.Level;

/// <summary>
/// The level manager of a level scene. This file holds what the settings panel and the menus hand to a running
/// level; the level set-up, clock, controls and outcome live in the other parts of this class.
/// </summary>
public sealed partial class Gmanager : Behaviour
{
    private static Gmanager? live;

    /// <summary>The steering control chosen while a level runs (1 wheel, 2 buttons); applied by <see cref="car_control_check_again"/>.</summary>
    public static int new_car_control = 1;

    /// <summary>The drive side chosen while a level runs (1 left, 2 right); applied by <see cref="drive_side_check_again"/>.</summary>
    public static int new_drive_side = 1;

    /// <summary>The live level manager, or null outside a level scene.</summary>
    public static Gmanager? gm
    {
        get => live.IsLive() ? live : null;
        set => live = value;
    }

    /// <summary>How many times the running level re-applied each setting (lets the settings panel's effect be seen).</summary>
    public int control_changes { get; private set; }
    public int drive_side_changes { get; private set; }
    public int sound_checks { get; private set; }

    protected override void Awake() => gm = this;

    public void car_control_check_again()
    {
        control_changes++;
        ApplyControl();
    }

    public void drive_side_check_again()
    {
        drive_side_changes++;
        ApplyDriveSide();
    }

    public void sound_btn_check()
    {
        sound_checks++;
        ApplyEngineSoundCeiling();
    }

    partial void ApplyControl();

    partial void ApplyDriveSide();

    partial void ApplyEngineSoundCeiling();

    /// <summary>The level HUD's dispatcher by button name.</summary>
    public void buttons_func(string name) => Dispatch(name);

    partial void Dispatch(string name);
}
