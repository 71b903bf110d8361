using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Content.Levels;

/// <summary>
/// The materials of one built lot. Each build makes its own, so a look change or a red flash on one lot never
/// reaches another. Ground pictures repeat every 4 m (the meshes carry UVs in quarter metres).
/// </summary>
public sealed class LotMaterials
{
    private readonly Dictionary<string, Material> paints = [];

    public LotMaterials(int groundIndex, LevelLook look)
    {
        var snowy = look is LevelLook.Snow or LevelLook.SnowNight;
        Ground = GroundFor(groundIndex, look);
        Outside = snowy
            ? new Material("snow field", new Color(0.97f, 0.98f, 1f)) { Texture = LotPictures.SnowTexture, Specular = 0.12f, Shininess = 12 }
            : groundIndex == 22
                ? new Material("gravel", new Color(0.78f, 0.68f, 0.55f)) { Texture = LotPictures.AsphaltTexture, Specular = 0.02f }
                : new Material("grass") { Texture = LotPictures.GrassTexture, Specular = 0.02f };
        Wall = new Material("wall", snowy ? new Color(0.9f, 0.92f, 0.95f) : Color.White) { Texture = LotPictures.PanelTexture, Specular = 0.05f, Shininess = 10 };
        // White paint vanishes on pale concrete and snow; those lots are marked in yellow.
        LinePaint = groundIndex == 22 || snowy
            ? new Material("line paint", new Color(0.98f, 0.74f, 0.08f)) { Specular = 0.1f, Shininess = 12 }
            : new Material("line paint", new Color(0.92f, 0.92f, 0.88f)) { Specular = 0.1f, Shininess = 12 };
        Kerb = new Material("kerb", snowy ? new Color(0.95f, 0.96f, 1f) : new Color(0.86f, 0.85f, 0.82f)) { Texture = LotPictures.ConcreteTexture, Specular = 0.05f };
    }

    /// <summary>The paved lot; the level scene may swap it for another ground through <see cref="BuiltLevel.SetGroundMaterial"/>.</summary>
    public Material Ground { get; }

    /// <summary>Grass (or snow, or gravel) beyond the lot.</summary>
    public Material Outside { get; }

    public Material Wall { get; }
    public Material Kerb { get; }
    public Material LinePaint { get; }

    /// <summary>The finish bay's outline and 'P': bright green that glows by itself, day or night, and differs from every bay line.</summary>
    public Material FinishGlow { get; } = new("finish glow", new Color(0.1f, 0.85f, 0.25f)) { Emission = new Color(0.05f, 0.75f, 0.15f), Specular = 0f };

    /// <summary>See-through glowing bands; the colour and fade come from the mesh's vertex colours.</summary>
    public Material Curtain { get; } = new("glow curtain", new Color(1f, 1f, 1f, 0.97f)) { Unlit = true, DoubleSided = true };

    public Material GuideArrow { get; } = new("guide arrow", new Color(1f, 0.8f, 0.15f)) { Emission = new Color(0.75f, 0.5f, 0.04f), Specular = 0f };
    public Material StageGlow { get; } = new("stage glow", new Color(0.25f, 0.85f, 1f)) { Emission = new Color(0.1f, 0.55f, 0.75f), Specular = 0f };
    public Material Metal { get; } = new("lamp metal", new Color(0.34f, 0.36f, 0.39f)) { Specular = 0.45f, Shininess = 32 };

    /// <summary>Lamp bulbs; <see cref="BuiltLevel.ApplyLook"/> turns their glow up at night.</summary>
    public Material Bulb { get; } = new("lamp bulb", new Color(1f, 0.95f, 0.82f)) { Emission = new Color(0.2f, 0.19f, 0.16f) };

    public Material Cone { get; } = new("cone") { Specular = 0.3f, Shininess = 20 };
    public Material CarPaint { get; } = new("parked car paint") { Specular = 0.6f, Shininess = 64 };
    public Material Barrier { get; } = new("barrier plastic") { Specular = 0.25f, Shininess = 16 };
    public Material Barrel { get; } = new("barrel") { Specular = 0.35f, Shininess = 24 };
    public Material Tree { get; } = new("tree") { Specular = 0f };
    public Material Pillar { get; } = new("pillar") { Texture = LotPictures.ConcreteTexture, Specular = 0.05f };
    // A gentle highlight: the flat face turned to the sun would otherwise flare white all over.
    public Material Coin { get; } = new("coin", new Color(1f, 0.78f, 0.18f)) { Emission = new Color(0.42f, 0.3f, 0.02f), Specular = 0.35f, Shininess = 64 };
    public Material Mine { get; } = new("mine", new Color(0.22f, 0.24f, 0.2f)) { Specular = 0.3f, Shininess = 20 };
    public Material MineLight { get; } = new("mine light", new Color(1f, 0.1f, 0.05f)) { Emission = new Color(0.9f, 0.05f, 0.02f) };
    public Material Deck { get; } = new("platform deck", new Color(0.42f, 0.44f, 0.46f)) { Texture = LotPictures.ConcreteTexture, Specular = 0.3f };

    /// <summary>Tinted glass: see-through, drawn after the solid things, both faces so the far side shows too.</summary>
    public Material Glass { get; } = new("glass", new Color(0.55f, 0.78f, 0.85f, 0.32f)) { Specular = 0.9f, Shininess = 96, DoubleSided = true };

    /// <summary>Raised decks and ramps: plain concrete.</summary>
    public Material Concrete { get; } = new("deck concrete", new Color(0.7f, 0.7f, 0.68f)) { Texture = LotPictures.ConcreteTexture, Specular = 0.05f };

    /// <summary>Painted metal of spinners and gate booms; the meshes carry their colours per vertex.</summary>
    public Material Painted { get; } = new("painted metal") { Specular = 0.4f, Shininess = 28 };

    /// <summary>A named paint as a colour (the names a level file may use).</summary>
    public static Color PaintColour(string name) => name switch
    {
        "red" => new(0.72f, 0.07f, 0.06f),
        "blue" => new(0.1f, 0.26f, 0.68f),
        "white" => new(0.9f, 0.9f, 0.88f),
        "black" => new(0.06f, 0.06f, 0.07f),
        "silver" => new(0.62f, 0.64f, 0.67f),
        "grey" => new(0.36f, 0.37f, 0.39f),
        "green" => new(0.12f, 0.42f, 0.2f),
        "yellow" => new(0.95f, 0.74f, 0.1f),
        "orange" => new(0.95f, 0.42f, 0.08f),
        "navy" => new(0.06f, 0.1f, 0.3f),
        "maroon" => new(0.4f, 0.05f, 0.08f),
        "teal" => new(0.05f, 0.45f, 0.45f),
        _ => new(0.5f, 0.5f, 0.5f),
    };

    /// <summary>A plain painted material for boxes, one per colour.</summary>
    public Material Paint(string colour)
    {
        if (!paints.TryGetValue(colour, out var m))
        {
            m = new Material($"{colour} paint", PaintColour(colour)) { Texture = LotPictures.ConcreteTexture, Specular = 0.1f };
            paints[colour] = m;
        }
        return m;
    }

    /// <summary>
    /// The ground by the game's ground index: 0–21 asphalt in slightly different tones, 22 pale concrete (garages,
    /// building sites), 23 dark wet asphalt (the night ground); the snow looks pave every lot with packed snow.
    /// </summary>
    public static Material GroundFor(int index, LevelLook look)
    {
        if (look is LevelLook.Snow or LevelLook.SnowNight)
        {
            var t = 0.94f + 0.02f * (index % 3);
            return new Material($"snow ground {index}", new Color(t, t, MathF.Min(1f, t + 0.05f))) { Texture = LotPictures.SnowTexture, Specular = 0.15f, Shininess = 14 };
        }
        return index switch
        {
            22 => new Material("concrete ground", new Color(0.8f, 0.79f, 0.76f)) { Texture = LotPictures.ConcreteTexture, Specular = 0.08f, Shininess = 10 },
            23 => new Material("wet asphalt", new Color(0.7f, 0.72f, 0.78f)) { Texture = LotPictures.AsphaltTexture, Specular = 0.45f, Shininess = 40 },
            _ => new Material($"asphalt {index}", AsphaltTone(index)) { Texture = LotPictures.AsphaltTexture, Specular = 0.04f, Shininess = 8 },
        };
    }

    /// <summary>The whole table of grounds, in index order, for a scene that hands its level manager a material list.</summary>
    public static IReadOnlyList<Material> GroundPalette(LevelLook look = LevelLook.Day) =>
        [.. Enumerable.Range(0, 24).Select(i => GroundFor(i, look))];

    private static Color AsphaltTone(int index)
    {
        // Neutral, warm, cool and faded lots in turn, so neighbouring levels do not look the same.
        var tones = new Vector3[] { new(1f, 1f, 1f), new(1.06f, 1.02f, 0.96f), new(0.95f, 0.98f, 1.06f), new(1.12f, 1.12f, 1.1f) };
        var t = tones[index % tones.Length];
        return new Color(Math.Min(1f, t.X * 0.9f), Math.Min(1f, t.Y * 0.9f), Math.Min(1f, t.Z * 0.9f));
    }
}
