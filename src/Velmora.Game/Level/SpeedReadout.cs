/*
 * Polls the vehicle each frame and compares its rounded speed and gear with the last values
 * written to the labels.
 */
using System.Globalization;
using Velmora.Platform.Core;
using Velmora.Platform.UI;
using Velmora.Platform.Vehicle;

namespace Velmora.Game.Level;

/// <summary>The dashboard's speed (km/h) and gear letter, rewritten only when they change.</summary>
public sealed class SpeedReadout : Behaviour
{
    public VehicleController? vehicle;
    public Text? speed;
    public Text? gear;

    /// <summary>
    /// No absolute speed rounds to -1, so a standing car still gets its first 0.
    /// </summary>
    private int shownSpeed = -1;
    private VehicleGear? shownGear;

    protected override void Update()
    {
        if (vehicle is null || vehicle.IsDestroyed) return;
        var kmh = (int)MathF.Round(MathF.Abs(vehicle.Speed));
        // The remembered value changes only when a label exists, so one assigned later still gets
        // filled.
        if (kmh != shownSpeed && speed is not null)
        {
            shownSpeed = kmh;
            speed.Value = kmh.ToString(CultureInfo.InvariantCulture);
        }
        if (vehicle.Gear != shownGear && gear is not null)
        {
            shownGear = vehicle.Gear;
            // Any gear but Reverse reads D.
            gear.Value = vehicle.Gear == VehicleGear.Reverse ? "R" : "D";
            gear.Color = vehicle.Gear == VehicleGear.Reverse ? UiTheme.Danger : UiTheme.Success;
        }
    }
}
