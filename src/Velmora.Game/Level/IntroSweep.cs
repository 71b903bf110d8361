using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.UI;

namespace Velmora.Game.Level;

/// <summary>
/// The camera move of the level intro: its own camera flies from the lot's overview pose down to the chase
/// camera's pose behind the car over <see cref="seconds"/> game seconds, then switches itself off and leaves the
/// view to the driving cameras. The end pose is read every frame, so it lands wherever the chase camera is.
/// </summary>
public sealed class IntroSweep : Behaviour
{
    /// <summary>The intro's camera object; drawn over the driving cameras while it is active.</summary>
    public GameObject? view;

    public Transform? from;
    public Transform? to;

    /// <summary>Length of the move, game seconds.</summary>
    public float seconds = 1.6f;

    private float elapsed;

    protected override void Start() => Place(0f);

    // After the chase camera has followed the car this frame.
    protected override void LateUpdate()
    {
        if (view is not { IsDestroyed: false, ActiveSelf: true }) return;
        elapsed += Time.DeltaTime;
        Place(seconds > 0f ? elapsed / seconds : 1f);
        if (elapsed >= seconds) view.SetActive(false);
    }

    private void Place(float t)
    {
        if (view is not { IsDestroyed: false } v || from is null || to is null) return;
        var k = Easing.Evaluate(Ease.InOutCubic, Math.Clamp(t, 0f, 1f));
        v.Transform.Position = Vector3.Lerp(from.Position, to.Position, k);
        v.Transform.Rotation = Quaternion.Slerp(from.Rotation, to.Rotation, k);
    }
}
