using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Level;

/// <summary>
/// An alert sign over a penalised contact: it keeps facing the camera and, when destructible, goes by itself after
/// <see cref="DestroyAfter"/> game seconds.
/// </summary>
public sealed class AlertOFF : Behaviour
{
    /// <summary>Seconds the sign stays, game time.</summary>
    public float DestroyAfter = 1.2f;

    public bool isDestructable = true;

    /// <summary>What the sign faces; the main camera when left empty.</summary>
    public GameObject? target;

    protected override void Awake()
    {
        if (isDestructable) Invoke(nameof(Destruct), DestroyAfter);
        try
        {
            // The camera drawing the lot now (chase or orbit), not only the one carrying the tag.
            target ??= Camera.Main?.GameObject ?? GameObject.FindWithTag("MainCamera");
        }
        catch (Exception e)
        {
            GameObject.Engine.Log.Warn($"Alert sign without a camera: {e.Message}");
        }
    }

    // After every camera has moved this frame, so the sign never lags a frame behind the view.
    protected override void LateUpdate()
    {
        if (target is { IsDestroyed: false } t) Transform.LookAt(t.Transform.Position);
    }

    public void Destruct() => GameObject.Destroy(GameObject);
}
