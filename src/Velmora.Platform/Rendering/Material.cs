using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Rendering;

/// <summary>
/// How a surface looks. A material is a shared object: every renderer that holds it shows a change at once
/// (the menu paints the car's body material and the level shows the same paint). Use <see cref="Clone"/> for a copy
/// that changes alone. Main thread only.
/// </summary>
public sealed class Material
{
    public Material(string name = "material", Color? color = null)
    {
        Name = name;
        Color = color ?? Color.White;
    }

    public string Name { get; set; }

    /// <summary>Base colour, multiplied with the picture and the mesh's vertex colours. Alpha below 1 draws it see-through.</summary>
    public Color Color { get; set; }

    /// <summary>Optional picture; null draws the plain colour.</summary>
    public Picture? Texture { get; set; }

    /// <summary>Multiplies the mesh UVs (2 repeats the picture twice across each UV unit).</summary>
    public Vector2 Tiling { get; set; } = Vector2.One;

    public Vector2 Offset { get; set; }

    /// <summary>Light given off by the surface itself, added after lighting (lamp bulbs, brake lights). Black is none.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Highlight sharpness (Blinn-Phong exponent, 1–256); 0 turns highlights off.</summary>
    public float Shininess { get; set; } = 16f;

    /// <summary>Highlight strength, 0–1 (a glossy car body ~0.6, asphalt ~0.05).</summary>
    public float Specular { get; set; } = 0.15f;

    /// <summary>Draws without lights and fog: the colour as it is (sky boards, screens, markers).</summary>
    public bool Unlit { get; set; }

    /// <summary>Draws both faces, for thin single-sided things such as flags or leaves.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>True when the colour's alpha makes it see-through; such surfaces draw after the solid ones, far to near.</summary>
    public bool IsTransparent => Color.A < 0.999f;

    public Material Clone(string? name = null) => new(name ?? Name, Color)
    {
        Texture = Texture,
        Tiling = Tiling,
        Offset = Offset,
        Emission = Emission,
        Shininess = Shininess,
        Specular = Specular,
        Unlit = Unlit,
        DoubleSided = DoubleSided,
    };

    public override string ToString() => Name;
}
