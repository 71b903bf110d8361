using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Level;

/// <summary>The car's rear-view camera draws only with the driving view, not over the map view.</summary>
public sealed class RearView : Behaviour
{
    protected override void LateUpdate()
    {
        if (GetComponent<Camera>() is not { } cam) return;
        var driving = Gmanager.gm?.rcc_camera is { IsDestroyed: false, ActiveInHierarchy: true };
        if (cam.Enabled != driving) cam.Enabled = driving;
    }
}
