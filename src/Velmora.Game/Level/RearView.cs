using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Level;

/// <summary>The car's rear-view camera draws only with the driving view: not over the map view, nor once the attempt has ended.</summary>
public sealed class RearView : Behaviour
{
    protected override void LateUpdate()
    {
        if (GetComponent<Camera>() is not { } cam) return;
        var driving = Gmanager.gm is { rcc_camera: { IsDestroyed: false, ActiveInHierarchy: true }, attempt_over: false };
        if (cam.Enabled != driving) cam.Enabled = driving;
    }
}
