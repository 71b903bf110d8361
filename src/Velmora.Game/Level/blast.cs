using System.Numerics;
using Velmora.Game.Services;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Services;

namespace Velmora.Game.Level;

/// <summary>
/// The mine rule on the player's car: the first mine of an attempt throws the car up in smoke and fails the level;
/// any later mine does nothing. Main thread only; "stop" is a deferred call on game time.
/// </summary>
public sealed class blast : Behaviour
{
    /// <summary>Upward push of the explosion, newtons over one physics step.</summary>
    public const float BlastForce = 200000f;

    private static ref blast? live => ref LiveSlot.Value;
    private static readonly EngineLocal<blast?> LiveSlot = new();

    /// <summary>The live mine rule, or null outside a level scene.</summary>
    public static blast? bls
    {
        get => live.IsLive() ? live : null;
        set => live = value;
    }

    /// <summary>A mine has gone off in this attempt.</summary>
    public bool oneblast;

    /// <summary>The smoke of the explosion, removed when the car is frozen.</summary>
    public GameObject? temp;

    private Rigidbody? Body => GameObject.GetComponent<Rigidbody>();

    protected override void Start()
    {
        bls = this;
        oneblast = false;
    }

    protected override void OnTriggerEnter(Collision other)
    {
        if (oneblast || !other.Other.CompareTag("bomb")) return;
        oneblast = true;
        AudioController.Instance?.BlastSound();
        try
        {
            GameObject.Engine.GetService<IDevice>()?.Vibrate();
        }
        catch (Exception e)
        {
            GameObject.Engine.Log.Warn($"Vibration dropped: {e.Message}");
        }
        Body?.AddForce(Vector3.UnitY * BlastForce);
        Invoke(nameof(stop), 0.1f);
        if (Gmanager.gm?.blast_smoke is { } smoke)
        {
            temp = smoke.Instantiate(null);
            temp.Transform.Position = other.Other.Transform.Position;
            temp.Transform.Rotation = Quaternion.Identity;
        }
        Gmanager.failcounter = 2;
        Gmanager.gm?.fail_levl(FailureKind.Mine);
    }

    /// <summary>Freezes the car where the blast has thrown it and clears the smoke.</summary>
    public void stop()
    {
        if (Body is { } b) b.IsKinematic = true;
        if (temp is { IsDestroyed: false }) GameObject.Destroy(temp);
        temp = null;
    }
}
