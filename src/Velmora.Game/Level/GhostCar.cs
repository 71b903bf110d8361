using Velmora.Game.Content.Cars;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Storage;

namespace Velmora.Game.Level;

/// <summary>
/// The ghost of the level's best run: the car of that run, see-through and without a collider, driving the run's
/// poses in step with the attempt's clock (both start with the level scene). Off when "ghosts" is 0.
/// </summary>
public sealed class GhostCar : Behaviour
{
    public const string SettingKey = "ghosts";

    public Recording? run;

    private GameObject? model;
    private float started;

    public static bool On => Prefs.GetInt(SettingKey, 1) != 0;

    /// <summary>Adds the ghost of a level's best run to the scene, when there is one and ghosts are on.</summary>
    public static GhostCar? For(int mode, int level)
    {
        if (!On || BestRuns.Load(mode, level) is not { } best) return null;
        Engine.Current.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Ghost: the best run of level {mode}:{level} ({best.FinishSeconds:0.0} s) drives beside you"));
        return new GameObject("ghost").AddComponent(new GhostCar { run = best });
    }

    protected override void Start()
    {
        started = Time.GameTime;
        if (run is null) return;
        model = StandIn(run.Car, Transform);
        var see = new Dictionary<Material, Material>();
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            r.CastShadows = false;
            r.ReceiveShadows = false;
            if (r.Material is not { } m) continue;
            if (!see.TryGetValue(m, out var ghost))
            {
                ghost = m.Clone(m.Name + " (ghost)");
                ghost.Color = new Color(0.75f + m.Color.R * 0.25f, 0.85f + m.Color.G * 0.15f, 1f, 0.32f);
                ghost.Emission = new Color(0.05f, 0.08f, 0.12f);
                see[m] = ghost;
            }
            r.Material = ghost;
        }
        Place();
    }

    protected override void Update() => Place();

    /// <summary>
    /// A model of a recorded run's car that only shows where the car went: no collider, and its lamps off (they would
    /// count against the lamps each pixel may take). The ghost and the replay viewer drive one.
    /// </summary>
    internal static GameObject StandIn(int car, Transform? parent = null)
    {
        var model = CarModels.Build(Math.Clamp(car, 0, CarModels.Count - 1), parent);
        foreach (var lamp in model.GetComponentsInChildren<Light>(includeInactive: true)) lamp.Enabled = false;
        return model;
    }

    private void Place()
    {
        if (run is null || run.Keys.Count == 0) return;
        var pose = run.PoseAt(Time.GameTime - started);
        Transform.Position = pose.Position;
        Transform.Rotation = pose.Rotation;
    }
}
