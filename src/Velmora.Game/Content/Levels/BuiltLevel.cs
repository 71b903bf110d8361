using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Content.Levels;

/// <summary>
/// A lot as built into the scene. <see cref="Root"/> is the level object: child 0 is the start marker, the direct
/// child "Camera" the overview camera (inactive until the map view shows it). The lists hold the objects that carry
/// the rule tags, so a level scene can wire them without searching. Main thread only.
/// </summary>
public sealed class BuiltLevel
{
    internal BuiltLevel(LevelData level, GameObject root, LotMaterials materials)
    {
        Level = level;
        Root = root;
        Materials = materials;
    }

    public LevelData Level { get; }
    public GameObject Root { get; }
    public LotMaterials Materials { get; }

    /// <summary>The car's start pose (child 0 of <see cref="Root"/>).</summary>
    public Transform Start { get; internal set; } = null!;

    /// <summary>The map-view camera on the child named "Camera"; its object starts inactive.</summary>
    public Camera OverviewCamera { get; internal set; } = null!;

    /// <summary>The daylight sun and the dim night light that replaces it; null when the scene brings its own.</summary>
    public Light? Sun { get; internal set; }
    public Light? NightLight { get; internal set; }

    /// <summary>The paved lot, in pieces so each is lit by the lamps beside it; they share <see cref="LotMaterials.Ground"/>.</summary>
    public List<MeshRenderer> Ground { get; } = [];

    /// <summary>The object that holds the paved pieces (the level manager's main ground).</summary>
    public GameObject GroundObject { get; internal set; } = null!;

    /// <summary>The plane beyond the lot; null when the scene brings its own world ground.</summary>
    public MeshRenderer? Outside { get; internal set; }
    public List<Light> Lamps { get; } = [];
    public List<GameObject> Finishes { get; } = [];
    public List<GameObject> Stages { get; } = [];
    public List<GameObject> Checkpoints { get; } = [];
    public List<GameObject> Coins { get; } = [];
    public List<GameObject> Mines { get; } = [];
    public List<GameObject> Zones { get; } = [];

    /// <summary>Cones, barrels and barriers: loose, light bodies that fail the level on the second touch.</summary>
    public List<GameObject> Obstacles { get; } = [];

    public List<GameObject> ParkedCars { get; } = [];

    /// <summary>Wall blocks, lamp posts, trees, pillars and tagged boxes: fixed solid things.</summary>
    public List<GameObject> Walls { get; } = [];

    /// <summary>Guide arrows by index (null where an index is unused), as the stages switch them.</summary>
    public List<GameObject?> Arrows { get; } = [];

    /// <summary>Platform parents (their animation is the level scene's), each with a deck and a pad child.</summary>
    public List<GameObject> Platforms { get; } = [];

    /// <summary>Decorations that turn about their vertical axis while the level runs (the level scene spins them).</summary>
    public List<GameObject> Spinners { get; } = [];

    /// <summary>Boom gates, each with its <see cref="GateSwing"/>; the boom is the kinematic, tagged child.</summary>
    public List<GateSwing> Gates { get; } = [];

    /// <summary>Gates that stand still until a stage starts them, by hurdle index (null where an index is unused).</summary>
    public List<GateSwing?> StageHurdles { get; } = [];

    /// <summary>The group of cones and barriers that a stage takes away; null when the lot has none.</summary>
    public GameObject? Cleared { get; internal set; }

    /// <summary>The first box marked see-through: what a zone tagged ep makes see-through; null when there is none.</summary>
    public MeshRenderer? SeeThrough { get; internal set; }

    /// <summary>Raised decks (with their ramps): ground the car drives on, untagged.</summary>
    public List<GameObject> Decks { get; } = [];

    public GameObject? Snowfall { get; internal set; }

    public LevelLook Look { get; private set; }

    /// <summary>Puts every piece of the ground on <paramref name="material"/> (what the level manager does to its main ground).</summary>
    public void SetGroundMaterial(Material material)
    {
        foreach (var r in Ground) r.Material = material;
    }

    /// <summary>
    /// Sets the light and air for <paramref name="look"/>: day (warm sun, blue sky), night (dark blue ambient, the
    /// night light, lamps on), snow (cold light, fog, falling snow), or snow at night. Writes the engine's render
    /// settings; the lot's own sun and night light switch when it has them.
    /// </summary>
    public void ApplyLook(LevelLook look)
    {
        Look = look;
        var s = RenderSettings.Of(Root.Engine);
        var night = look is LevelLook.Night or LevelLook.SnowNight;
        var snow = look is LevelLook.Snow or LevelLook.SnowNight;
        Sun?.GameObject.SetActive(!night);
        NightLight?.GameObject.SetActive(night);
        if ((night ? NightLight : Sun) is { } light) s.Sun = light;
        s.Shadows = ShadowMode.Map;
        s.AmbientIntensity = 1f;
        if (!night)
        {
            if (Sun is { } sun)
            {
                sun.Color = snow ? new Color(0.92f, 0.95f, 1f) : new Color(1f, 0.94f, 0.84f);
                sun.Intensity = snow ? 0.8f : 1.2f;
            }
            s.AmbientSkyColor = snow ? new Color(0.72f, 0.78f, 0.9f) : new Color(0.44f, 0.5f, 0.62f);
            s.AmbientGroundColor = snow ? new Color(0.62f, 0.66f, 0.74f) : new Color(0.27f, 0.25f, 0.22f);
            s.SkyTopColor = snow ? new Color(0.62f, 0.7f, 0.82f) : new Color(0.22f, 0.45f, 0.82f);
            s.SkyHorizonColor = snow ? new Color(0.88f, 0.9f, 0.94f) : new Color(0.74f, 0.84f, 0.94f);
            s.SkyBottomColor = snow ? new Color(0.85f, 0.87f, 0.9f) : new Color(0.42f, 0.44f, 0.46f);
            s.SunGlow = snow ? 0.25f : 1f;
            s.FogEnabled = true;
            s.FogColor = snow ? new Color(0.88f, 0.9f, 0.94f) : new Color(0.74f, 0.83f, 0.93f);
            s.FogDensity = snow ? 0.02f : 0.006f;
            s.ShadowStrength = snow ? 0.5f : 0.8f;
        }
        else
        {
            s.AmbientSkyColor = snow ? new Color(0.13f, 0.16f, 0.27f) : new Color(0.08f, 0.1f, 0.2f);
            s.AmbientGroundColor = snow ? new Color(0.08f, 0.09f, 0.14f) : new Color(0.03f, 0.035f, 0.06f);
            s.SkyTopColor = new Color(0.01f, 0.015f, 0.05f);
            s.SkyHorizonColor = snow ? new Color(0.1f, 0.12f, 0.2f) : new Color(0.06f, 0.08f, 0.17f);
            s.SkyBottomColor = new Color(0.02f, 0.02f, 0.03f);
            s.SunGlow = 0f;
            s.FogEnabled = true;
            s.FogColor = snow ? new Color(0.09f, 0.1f, 0.16f) : new Color(0.04f, 0.05f, 0.1f);
            s.FogDensity = snow ? 0.016f : 0.012f;
            s.ShadowStrength = 0.6f;
        }
        SetLamps(night);
        if (Snowfall is { } fall) fall.SetActive(snow);
    }

    /// <summary>Lamps on (night) or off (day), for a scene that switches day and night itself.</summary>
    public void SetLamps(bool on)
    {
        // Snow sends back nearly all the lamp light: the same lamp on snow is turned down.
        var snowy = Level.Look is LevelLook.Snow or LevelLook.SnowNight;
        foreach (var lamp in Lamps) lamp.Intensity = on ? (snowy ? 1.7f : 3f) : 0f;
        Materials.Bulb.Emission = on ? new Color(1f, 0.9f, 0.7f) : new Color(0.2f, 0.19f, 0.16f);
    }

    /// <summary>A point <paramref name="height"/> metres above the lot point (x, z), in world space.</summary>
    public Vector3 WorldPoint(float x, float z, float height = 0f) => Root.Transform.TransformPoint(new Vector3(x, height, z));
}
