using System.Globalization;
using Velmora.Game.Menu;
using Velmora.Platform.Core;

namespace Velmora.Game.Level;

/// <summary>Mode 4's countdown, run every frame on game time (so a paused game stops it).</summary>
public sealed partial class Gmanager
{
    protected override void Update()
    {
        if (MainMenu.current_mode != 4) return;
        if (time_limit > 0f)
        {
            // The first-drive camera tip holds the clock as the intro does: the player cannot drive yet.
            if (istime_stop || Shown(camera_tutorial_panel)) return;
            // Written before the decrement: the label shows the time at the start of the frame.
            if (levels_times is not null) levels_times.Value = ClockText(time_limit);
            time_limit -= Time.DeltaTime;
        }
        else
        {
            // Repeats every frame while the time stays up; the failure opens its popup only once.
            fail_levl(FailureKind.Time);
            Kinematic(true);
        }
    }

    /// <summary>Whole minutes and whole seconds, each at least two digits: 59.5 s reads 00:59, 60 s 01:00.</summary>
    public static string ClockText(float seconds)
    {
        var minutes = (int)MathF.Floor(seconds / 60f);
        var secs = (int)MathF.Floor(seconds % 60f);
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + secs.ToString("00", CultureInfo.InvariantCulture);
    }
}
