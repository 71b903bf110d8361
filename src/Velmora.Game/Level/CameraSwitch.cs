using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Level;

/// <summary>Chooses the driving view: the chase camera or the orbit camera. Both keep following the car; only one draws.</summary>
public sealed class CameraSwitch : Behaviour
{
    public Camera? chase;
    public Camera? orbit;

    public bool OrbitOn => orbit is { Enabled: true };

    protected override void Awake() => use_chase();

    public void switch_camera()
    {
        if (OrbitOn) use_chase();
        else use_orbit();
    }

    public void use_chase() => Pick(orbit: false);

    public void use_orbit() => Pick(orbit: true);

    private void Pick(bool orbit)
    {
        if (chase is not null) chase.Enabled = !orbit;
        if (this.orbit is not null) this.orbit.Enabled = orbit;
    }
}
