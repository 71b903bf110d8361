using Velmora.Game.Level;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Scenes;

/// <summary>
/// The level scenes' grounds and skies: ground materials by level, the night grounds, and the sky presets that
/// go with the sun and the night light. Pictures and meshes are made once per process and shared.
/// </summary>
internal static class LevelLooks
{
    /// <summary>Side of the square ground around every lot, metres.</summary>
    public const float GroundSize = 400f;

    /// <summary>Metres one repeat of a ground picture covers.</summary>
    private const float TileMetres = 6f;

    private static readonly Lazy<Picture> AsphaltPicture = new(() => Noise("asphalt", 128, 11, Color.Hex("#5E6166"), Color.Hex("#4C4F54"), 0.55f));
    private static readonly Lazy<Picture> ConcretePicture = new(() => Noise("concrete", 128, 23, Color.Hex("#A19F97"), Color.Hex("#8E8C85"), 0.45f));
    private static readonly Lazy<Picture> SnowPicture = new(() => Noise("snow", 128, 37, Color.Hex("#FFFFFF"), Color.Hex("#E2E9F2"), 0.3f));
    private static readonly Lazy<Mesh> Plane = new(() => MeshBuilder.Plane(GroundSize, GroundSize, GroundSize / TileMetres, GroundSize / TileMetres, 16, "ground"));

    public static Mesh GroundMesh => Plane.Value;

    /// <summary>Makes the ground pictures and mesh now (any thread: plain data behind thread-safe lazies).</summary>
    public static void Warm()
    {
        _ = AsphaltPicture.Value;
        _ = ConcretePicture.Value;
        _ = SnowPicture.Value;
        _ = Plane.Value;
    }

    public static readonly Color Dusk = new(0.86f, 0.62f, 0.58f);
    public static readonly Color NightAmbient = new(0.16f, 0.19f, 0.3f);
    public static readonly Color SnowNightAmbient = new(0.22f, 0.26f, 0.38f);

    /// <summary>Mode 4's night ground: asphalt with a wet sheen for the lamps to catch.</summary>
    public static Material NightAsphalt() => new("night-asphalt", Color.Hex("#5A6070")) { Texture = AsphaltPicture.Value, Specular = 0.35f, Shininess = 24f };

    /// <summary>Mode 5's night ground: snow in blue moonlight.</summary>
    public static Material NightSnow() => new("night-snow", Color.Hex("#B8C4DC")) { Texture = SnowPicture.Value, Specular = 0.15f };

    /// <summary>Ground materials by index: 0–19 mode 1's levels, 22 modes 2 and 3, 23 mode 4's ground.</summary>
    public static Material?[] LevelGrounds()
    {
        var list = new Material?[24];
        Color[] tints = [Color.Hex("#FFFFFF"), Color.Hex("#F1ECE4"), Color.Hex("#E6EEF2"), Color.Hex("#F4F0F6")];
        for (var i = 0; i < 20; i++)
        {
            var concrete = i % 5 == 4;
            list[i] = new Material($"ground-{i + 1}", tints[i % tints.Length])
            {
                Texture = concrete ? ConcretePicture.Value : AsphaltPicture.Value,
                Specular = 0.05f,
            };
        }
        list[20] = new Material("ground-spare-a") { Texture = AsphaltPicture.Value, Specular = 0.05f };
        list[21] = new Material("ground-spare-b") { Texture = ConcretePicture.Value, Specular = 0.05f };
        list[22] = new Material("ground-city", Color.Hex("#E9E9EE")) { Texture = AsphaltPicture.Value, Specular = 0.08f };
        list[23] = new Material("ground-time", Color.Hex("#EDE7DC")) { Texture = AsphaltPicture.Value, Specular = 0.08f };
        return list;
    }

    /// <summary>Mode 5's snow grounds by level index (twelve, levels 11 and 12 included).</summary>
    public static Material?[] SnowGrounds()
    {
        var list = new Material?[12];
        for (var i = 0; i < list.Length; i++)
            list[i] = new Material($"snow-{i + 1}", i % 2 == 0 ? Color.White : Color.Hex("#F2F6FF")) { Texture = SnowPicture.Value, Specular = 0.2f, Shininess = 12f };
        return list;
    }

    public static SkyLook Day() => new()
    {
        sky_top = Color.Hex("#3F7CD6"),
        sky_horizon = Color.Hex("#C9DDF2"),
        sky_bottom = Color.Hex("#8A8F96"),
        ambient_ground = Color.Hex("#8E8676"),
        ambient_intensity = 0.52f,
        sun_glow = 1f,
        shadow_strength = 0.7f,
        fog = true,
        fog_color = Color.Hex("#C9DDF2"),
        fog_density = 0.006f,
        sun_tint = 1f,
    };

    public static SkyLook Night() => new()
    {
        sky_top = Color.Hex("#050914"),
        sky_horizon = Color.Hex("#1B2642"),
        sky_bottom = Color.Hex("#0B0F18"),
        ambient_ground = Color.Hex("#141826"),
        ambient_intensity = 1f,
        sun_glow = 0.15f,
        shadow_strength = 0.55f,
        fog = true,
        fog_color = Color.Hex("#111A2E"),
        fog_density = 0.018f,
    };

    public static SkyLook SnowDay() => new()
    {
        sky_top = Color.Hex("#7E90A8"),
        sky_horizon = Color.Hex("#C9D2DE"),
        sky_bottom = Color.Hex("#B4BECB"),
        ambient_ground = Color.Hex("#A8B4C6"),
        ambient_intensity = 0.46f,
        sun_glow = 0.2f,
        shadow_strength = 0.5f,
        fog = true,
        fog_color = Color.Hex("#C9D2DE"),
        fog_density = 0.02f,
    };

    public static SkyLook SnowNight() => new()
    {
        sky_top = Color.Hex("#0A1022"),
        sky_horizon = Color.Hex("#2A3552"),
        sky_bottom = Color.Hex("#1A2234"),
        ambient_ground = Color.Hex("#2A3346"),
        ambient_intensity = 0.8f,
        sun_glow = 0.1f,
        shadow_strength = 0.45f,
        fog = true,
        fog_color = Color.Hex("#1E2740"),
        fog_density = 0.03f,
    };

    /// <summary>Two-tone value noise with fine grain: reads as asphalt, concrete or snow depending on the colours.</summary>
    private static Picture Noise(string name, int size, int seed, Color light, Color dark, float grain)
    {
        var pic = new Picture(name, size, size);
        var rng = new Random(seed);
        const int cells = 8;
        var lattice = new float[cells * cells];
        for (var i = 0; i < lattice.Length; i++) lattice[i] = (float)rng.NextDouble();
        float Smooth(float x, float y)
        {
            var fx = x * cells / size;
            var fy = y * cells / size;
            int x0 = (int)fx, y0 = (int)fy;
            float tx = fx - x0, ty = fy - y0;
            tx = tx * tx * (3 - 2 * tx);
            ty = ty * ty * (3 - 2 * ty);
            float L(int xi, int yi) => lattice[(yi % cells) * cells + xi % cells];
            var a = L(x0, y0) + (L(x0 + 1, y0) - L(x0, y0)) * tx;
            var b = L(x0, y0 + 1) + (L(x0 + 1, y0 + 1) - L(x0, y0 + 1)) * tx;
            return a + (b - a) * ty;
        }
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var v = Smooth(x, y) * (1f - grain) + (float)rng.NextDouble() * grain;
                pic.SetPixel(x, y, Color.Lerp(dark, light, v));
            }
        pic.MarkChanged();
        return pic;
    }
}
