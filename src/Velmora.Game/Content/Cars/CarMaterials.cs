using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Content.Cars;

/// <summary>
/// The materials of one car index, shared by every model of that car (the garage paints the showroom car and the
/// level shows the same paint). The five the garage touches are <see cref="Body"/> (paint colour), <see cref="Tyre"/>,
/// <see cref="Rim"/>, <see cref="Glass"/> and <see cref="Decal"/> (sticker picture); the rest are fixed parts of the look.
/// Main thread only.
/// </summary>
public sealed class CarMaterials
{
    internal CarMaterials(int carIndex, Color paint, PaintFinish finish)
    {
        CarIndex = carIndex;
        DefaultPaint = paint;
        Body = new Material($"car {carIndex} body", paint) { Shininess = finish.Shininess, Specular = finish.Specular };
        Tyre = new Material($"car {carIndex} tyre", Color.White) { Shininess = 8f, Specular = 0.08f };
        Rim = new Material($"car {carIndex} rim", Color.White);
        Glass = new Material($"car {carIndex} glass", new Color(0.16f, 0.2f, 0.25f, 0.8f)) { Shininess = 110f, Specular = 0.95f };
        Decal = new Material($"car {carIndex} decal", new Color(1f, 1f, 1f, 0.995f)) { Texture = Stickers.Picture(0), Shininess = 48f, Specular = 0.4f };
        Trim = new Material($"car {carIndex} trim", Color.White) { Shininess = 14f, Specular = 0.12f };
        Chrome = new Material($"car {carIndex} chrome", new Color(0.74f, 0.75f, 0.78f)) { Shininess = 120f, Specular = 1f };
        Lens = new Material($"car {carIndex} lamp lens", Color.White) { Shininess = 100f, Specular = 0.9f };
        HeadGlow = new Material($"car {carIndex} headlight", new Color(1f, 0.97f, 0.88f)) { Emission = new Color(1f, 0.95f, 0.82f), Specular = 0f, Shininess = 0f };
        BrakeGlow = new Material($"car {carIndex} brake light", new Color(1f, 0.1f, 0.08f)) { Emission = new Color(1f, 0.06f, 0.04f), Specular = 0f, Shininess = 0f };
        ReverseGlow = new Material($"car {carIndex} reversing light", new Color(1f, 1f, 1f)) { Emission = new Color(0.95f, 0.95f, 1f), Specular = 0f, Shininess = 0f };
    }

    public int CarIndex { get; }

    /// <summary>The car's own colour before any paint is applied.</summary>
    public Color DefaultPaint { get; }

    public Material Body { get; }
    public Material Tyre { get; }
    public Material Rim { get; }
    public Material Glass { get; }
    public Material Decal { get; }
    public Material Trim { get; }
    public Material Chrome { get; }
    public Material Lens { get; }
    public Material HeadGlow { get; }
    public Material BrakeGlow { get; }
    public Material ReverseGlow { get; }

    /// <summary>The wheel design on every model of this car.</summary>
    public RimStyle RimStyle { get; internal set; }

    /// <summary>The sticker on every model of this car (0: none).</summary>
    public int Sticker { get; internal set; }

    /// <summary>The palette paint last applied with <see cref="CarModels.SetPaint(int, int)"/>, or −1 for the car's own colour.</summary>
    public int PaintIndex { get; internal set; } = -1;
}
