using Velmora.Platform.Core;
using Velmora.Platform.UI;

namespace Velmora.Game.Level;

/// <summary>
/// The camera touch area behind the driving controls: a press here tells the level manager a finger is down
/// (the orbit camera follows drags only then); a drag from here brings up the orbit view.
/// </summary>
public sealed class CameraTouch : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler
{
    public CameraSwitch? cameras;

    public void OnPointerDown(PointerEventData e) => Gmanager.gm?.on_down();

    public void OnPointerUp(PointerEventData e) => Gmanager.gm?.on_up();

    public void OnBeginDrag(PointerEventData e) => cameras?.use_orbit();

    public void OnDrag(PointerEventData e)
    {
        // The orbit camera reads the pointer itself; this handler only makes the area draggable.
    }
}
