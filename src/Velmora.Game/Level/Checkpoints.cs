using System.Numerics;
using Velmora.Game.Menu;
using Velmora.Platform.Core;

namespace Velmora.Game.Level;

/// <summary>
/// The checkpoint holder on the player's car: it remembers the last checkpoint volume the car drove through, so the
/// free reset button and the rewarded revival can put the car back there. A fresh one comes with every level load;
/// only the revival pose (the other part of this class) survives the reload. Main thread only.
/// </summary>
public sealed partial class Checkpoints : Behaviour
{
    private static ref Checkpoints? live => ref LiveSlot.Value;
    private static readonly EngineLocal<Checkpoints?> LiveSlot = new();

    /// <summary>The live checkpoint holder, or null outside a level scene.</summary>
    public static Checkpoints? chk
    {
        get => live.IsLive() ? live : null;
        set => live = value;
    }

    /// <summary>1 once a checkpoint has been passed in this attempt.</summary>
    public int index;

    /// <summary>The last checkpoint passed; the free reset goes to its pose as it is now.</summary>
    public GameObject? laspos;

    /// <summary>World position of the last checkpoint when the car passed it, metres.</summary>
    public Vector3 lasposssss;

    public Quaternion laspoRotation = Quaternion.Identity;

    protected override void Awake() => chk = this;

    protected override void Start() => chk = this;

    protected override void OnTriggerEnter(Collision other)
    {
        try
        {
            var go = other.Other;
            if (!go.CompareTag("checkpoint")) return;
            index = 1;
            lasposssss = go.Transform.Position;
            laspoRotation = go.Transform.Rotation;
            laspos = go;
            Gmanager.gm?.checkpoint_reached();
        }
        catch (Exception e)
        {
            GameObject.Engine.Log.Warn($"Checkpoint not recorded: {e.Message}");
        }
    }

    /// <summary>The free reset: back to the last checkpoint, unless none was passed or the level's lift is moving.</summary>
    public void Reward()
    {
        if (index <= 0) return;
        try
        {
            if (LiftTag(MainMenu.current_mode, MainMenu.currentlevel) is { } tag && !LiftAtRest(tag)) return;
            if (Gmanager.gm?.player is not { IsDestroyed: false } car || laspos is not { IsDestroyed: false } mark) return;
            // The car keeps its speed: the reset is a move, not a fresh start.
            car.Transform.Position = mark.Transform.Position;
            car.Transform.Rotation = mark.Transform.Rotation;
        }
        catch (Exception e)
        {
            GameObject.Engine.Log.Warn($"Reset to the checkpoint dropped: {e.Message}");
        }
    }

    /// <summary>The rewarded revival: the level loads again with the car at the snapshot, or at the start when no checkpoint was passed.</summary>
    public void Reward_ad()
    {
        try
        {
            if (index > 0)
            {
                isrewarded_revival = true;
                revival_position = lasposssss;
                revival_rotation = laspoRotation;
            }
            if (Gmanager.gm?.revive_panel is { IsDestroyed: false } panel) panel.SetActive(false);
            Time.TimeScale = 1f;
            Gmanager.leave_level(SceneManager.ActiveSceneIndex);
        }
        catch (Exception e)
        {
            GameObject.Engine.Log.Warn($"Revival dropped: {e.Message}");
        }
    }

    /// <summary>The tag of the pad of the lift that would carry a reset car away, on the levels that have one.</summary>
    private static string? LiftTag(int mode, int level) => mode != 1 ? null : level switch
    {
        13 => "downwards",
        15 => "forward",
        18 => "sidelift",
        _ => null,
    };

    /// <summary>
    /// The lift's pad exists and its platform's animation is off. The pad hides itself once the car is aboard, so
    /// hidden pads of the level count too.
    /// </summary>
    private static bool LiftAtRest(string tag)
    {
        var pad = GameObject.FindWithTag(tag) ?? FindHidden(Gmanager.gm?.levels?.Transform, tag);
        if (pad?.Transform.Parent?.GameObject is not { } platform) return false;
        return platform.GetComponent<ISceneAnimation>() is not Behaviour { Enabled: true };
    }

    private static GameObject? FindHidden(Transform? under, string tag)
    {
        if (under is null) return null;
        foreach (var child in under.Children)
        {
            if (!child.GameObject.IsDestroyed && child.GameObject.CompareTag(tag)) return child.GameObject;
            if (FindHidden(child, tag) is { } found) return found;
        }
        return null;
    }
}
