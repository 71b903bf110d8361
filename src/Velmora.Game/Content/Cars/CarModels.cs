using System.Numerics;
using Velmora.Game.Data;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Content.Cars;

/// <summary>
/// The twelve player cars as procedural models, in the car index order of <see cref="GameConstant.CAR_NAME"/>.
/// <see cref="Build"/> makes a model: a root named after the car with a <see cref="CarParts"/> component, a "model" pivot
/// holding the painted "body" whose first child "lights" holds "head_lights", "brake_lights", "revers_light" (all off)
/// and the "Camera" mount, and four wheels "wheel_fl", "wheel_fr", "wheel_rl", "wheel_rr". Body +Z forward, +Y up,
/// origin on the ground midway between the axles. Meshes are made once per car index and shared by every model;
/// materials are shared per car index too, so paint, rims and stickers set on one model show on every model of that car.
/// Main thread only, except <see cref="PrefetchMeshes"/>, whose pool thread makes meshes and nothing else.
/// </summary>
public static class CarModels
{
    public const int Count = 12;
    public const int RimCount = 5;

    // One lazy build per car: a main thread that wants a car the prefetch is still making waits for it instead of making it twice.
    private static readonly Lazy<CarBuild>[] Builds = Enumerable.Range(0, Count)
        .Select(i => new Lazy<CarBuild>(() => CarBuild.Make(i, CarDesigns.Get(i)), LazyThreadSafetyMode.ExecutionAndPublication))
        .ToArray();
    // Materials are painted by the game, so each engine keeps its own set.
    private static readonly EngineLocal<CarMaterials?[]> Looks = new(() => new CarMaterials?[Count]);

    /// <summary>
    /// Builds a model of car <paramref name="carIndex"/> under <paramref name="parent"/> (in the current engine). The
    /// car's meshes are made the first time a model of it is shown: build with <paramref name="active"/> false to
    /// set out every car cheaply and pay only for the ones that appear.
    /// </summary>
    public static GameObject Build(int carIndex, Transform? parent = null, bool active = true)
    {
        CheckIndex(carIndex);
        var design = CarDesigns.Get(carIndex);
        var look = MaterialsOf(carIndex);
        var root = new GameObject(carIndex == 0 ? "Car_Default" : GameConstant.CAR_NAME[carIndex], parent);
        if (!active) root.SetActive(false);
        var layers = new MeshRenderer?[Enum.GetValues<Layer>().Length];
        var model = new GameObject("model", root.Transform);
        var body = layers[(int)Layer.Body] = Renderer("body", look.Body, model.Transform);
        var lights = new GameObject("lights", body.Transform);

        var head = new GameObject("head_lights", lights.Transform);
        layers[(int)Layer.HeadGlow] = Renderer("lamps", look.HeadGlow, head.Transform, shadows: false);
        layers[(int)Layer.HeadBody] = Renderer("pods", look.Body, head.Transform);
        var beam = new GameObject("beam", head.Transform);
        beam.Transform.LocalPosition = design.Beam;
        beam.Transform.LocalEulerAngles = new Vector3(7f, 0f, 0f);
        var spot = beam.AddComponent<Light>();
        spot.Type = LightType.Spot;
        spot.Color = new Color(1f, 0.95f, 0.85f);
        spot.Intensity = 2.5f;
        spot.Range = 28f;
        spot.SpotAngle = 70f;
        spot.CastShadows = false;
        head.SetActive(false);

        var brake = new GameObject("brake_lights", lights.Transform);
        layers[(int)Layer.BrakeGlow] = Renderer("lamps", look.BrakeGlow, brake.Transform, shadows: false);
        brake.SetActive(false);
        var reverse = new GameObject("revers_light", lights.Transform);
        layers[(int)Layer.ReverseGlow] = Renderer("lamps", look.ReverseGlow, reverse.Transform, shadows: false);
        reverse.SetActive(false);

        var camera = new GameObject("Camera", lights.Transform);
        camera.Transform.LocalPosition = design.CameraMount;
        camera.Transform.LocalRotation = MathUtil.LookRotation(design.CameraTarget - design.CameraMount, Vector3.UnitY);
        camera.SetActive(false);

        layers[(int)Layer.Glass] = Renderer("glass", look.Glass, body.Transform, shadows: false);
        layers[(int)Layer.Trim] = Renderer("trim", look.Trim, body.Transform);
        layers[(int)Layer.Chrome] = Renderer("chrome", look.Chrome, body.Transform);
        layers[(int)Layer.Lens] = Renderer("lenses", look.Lens, body.Transform, shadows: false);
        layers[(int)Layer.Decal] = Renderer("decal", look.Decal, body.Transform, shadows: false);

        var wheels = new Transform[4];
        var tyres = new MeshRenderer[4];
        var rims = new MeshRenderer[4];
        string[] names = ["wheel_fl", "wheel_fr", "wheel_rl", "wheel_rr"];
        for (var i = 0; i < 4; i++)
        {
            bool front = i < 2, left = i % 2 == 0;
            var wheel = new GameObject(names[i], root.Transform);
            wheel.Transform.LocalPosition = design.WheelCentre(front, left);
            // The pieces face +X; a left wheel turns them round so its face looks outwards.
            var turn = left ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
            tyres[i] = Renderer("tyre", look.Tyre, wheel.Transform);
            tyres[i].Transform.LocalRotation = turn;
            rims[i] = Renderer("rim", look.Rim, wheel.Transform);
            rims[i].Transform.LocalRotation = turn;
            wheels[i] = wheel.Transform;
        }
        root.AddComponent(new CarParts(carIndex, look, wheels, layers, tyres, rims, lights.Transform));
        return root;
    }

    /// <summary>The shared materials of the car that <paramref name="carRoot"/> is a model of.</summary>
    public static CarMaterials MaterialsOf(GameObject carRoot)
    {
        ArgumentNullException.ThrowIfNull(carRoot);
        return PartsOf(carRoot).Materials;
    }

    /// <summary>The shared materials of car <paramref name="carIndex"/>, made on first use.</summary>
    public static CarMaterials MaterialsOf(int carIndex)
    {
        CheckIndex(carIndex);
        if (Looks.Value[carIndex] is { } look) return look;
        var d = CarDesigns.Get(carIndex);
        look = new CarMaterials(carIndex, d.Paint, d.Finish);
        ApplyRimFinish(look, d.StockRim, RimStyle.Stock);
        Looks.Value[carIndex] = look;
        return look;
    }

    public static CarDimensions DimensionsOf(int carIndex) => Meshes(carIndex).Dimensions;

    /// <summary>The car's own body colour.</summary>
    public static Color DefaultPaint(int carIndex)
    {
        CheckIndex(carIndex);
        return CarDesigns.Get(carIndex).Paint;
    }

    /// <summary>Palette colour <paramref name="colorIndex"/> of the garage (see <see cref="Paints"/>).</summary>
    public static Color Paint(int colorIndex) => Paints.Colour(colorIndex);

    /// <summary>Paints the car with palette colour <paramref name="colorIndex"/> and its finish; an index outside the palette changes nothing.</summary>
    public static void SetPaint(GameObject car, int colorIndex) => SetPaint(PartsOf(car).CarIndex, colorIndex);

    /// <summary>Fits wheel design <paramref name="rim"/> (0 to <see cref="RimCount"/> − 1, see <see cref="RimStyle"/>) to every model of the car; other values change nothing.</summary>
    public static void SetRim(GameObject car, int rim)
    {
        var parts = PartsOf(car);
        if (rim is < 0 or >= RimCount) return;
        var style = (RimStyle)rim;
        ApplyRimFinish(parts.Materials, RimDesign.ForStyle(style, CarDesigns.Get(parts.CarIndex).StockRim), style);
        parts.RefreshRims();
    }

    /// <summary>Puts sticker <paramref name="sticker"/> (0 none, up to <see cref="Stickers.Count"/> − 1) on the doors and bonnet of every model of the car; other values change nothing.</summary>
    public static void SetSticker(GameObject car, int sticker) => SetSticker(PartsOf(car).CarIndex, sticker);

    /// <summary>Paints every model of car <paramref name="carIndex"/> with palette colour <paramref name="colorIndex"/>; an index outside the palette changes nothing.</summary>
    public static void SetPaint(int carIndex, int colorIndex)
    {
        var look = MaterialsOf(carIndex);
        if (colorIndex is < 0 or >= Paints.Count) return;
        var finish = Paints.Finish(colorIndex);
        look.Body.Color = Paints.Colour(colorIndex);
        look.Body.Shininess = finish.Shininess;
        look.Body.Specular = finish.Specular;
        look.PaintIndex = colorIndex;
    }

    /// <summary>Gives car <paramref name="carIndex"/> its own colour back.</summary>
    public static void ResetPaint(int carIndex)
    {
        var look = MaterialsOf(carIndex);
        var d = CarDesigns.Get(carIndex);
        look.Body.Color = d.Paint;
        look.Body.Shininess = d.Finish.Shininess;
        look.Body.Specular = d.Finish.Specular;
        look.PaintIndex = -1;
    }

    /// <summary>Fits wheel design <paramref name="rim"/> to every model of car <paramref name="carIndex"/>; the models swap their rims before they are next drawn.</summary>
    public static void SetRim(int carIndex, int rim)
    {
        var look = MaterialsOf(carIndex);
        if (rim is < 0 or >= RimCount) return;
        var style = (RimStyle)rim;
        ApplyRimFinish(look, RimDesign.ForStyle(style, CarDesigns.Get(carIndex).StockRim), style);
    }

    /// <summary>Puts sticker <paramref name="sticker"/> (0 none) on every model of car <paramref name="carIndex"/>; other values change nothing.</summary>
    public static void SetSticker(int carIndex, int sticker)
    {
        var look = MaterialsOf(carIndex);
        if (sticker is < 0 or >= Stickers.Count) return;
        look.Decal.Texture = Stickers.Picture(sticker);
        look.Sticker = sticker;
    }

    /// <summary>Puts car <paramref name="carIndex"/> back to its own paint, stock wheels and no sticker.</summary>
    public static void ResetLook(int carIndex)
    {
        ResetPaint(carIndex);
        var look = MaterialsOf(carIndex);
        look.Decal.Texture = Stickers.Picture(0);
        look.Sticker = 0;
        ApplyRimFinish(look, CarDesigns.Get(carIndex).StockRim, RimStyle.Stock);
    }

    /// <summary>Front and rear rim meshes of <paramref name="style"/> for car <paramref name="carIndex"/>.</summary>
    internal static Mesh[] RimMeshes(int carIndex, RimStyle style)
    {
        var b = Meshes(carIndex);
        var d = RimDesign.ForStyle(style, b.Design.StockRim);
        return [Wheels.Rim(d, b.Design.WheelRadius, b.Design.TyreWidthFront), Wheels.Rim(d, b.Design.WheelRadius, b.Design.TyreWidthRear)];
    }

    internal static CarBuild Meshes(int carIndex)
    {
        CheckIndex(carIndex);
        return Builds[carIndex].Value;
    }

    /// <summary>Whether car <paramref name="carIndex"/>'s meshes are made.</summary>
    public static bool MeshesReady(int carIndex)
    {
        CheckIndex(carIndex);
        return Builds[carIndex].IsValueCreated;
    }

    /// <summary>
    /// Makes the meshes of the cars in <paramref name="order"/> on a pool thread, one after another, with every rim
    /// design of each, so showing any of them later costs no frame. Touches no engine object.
    /// </summary>
    public static Task PrefetchMeshes(IEnumerable<int> order)
    {
        var cars = order.Where(i => i is >= 0 and < Count).Distinct().ToArray();
        return Task.Run(() =>
        {
            foreach (var i in cars)
            {
                _ = Builds[i].Value;
                foreach (var style in Enum.GetValues<RimStyle>()) _ = RimMeshes(i, style);
            }
        });
    }

    /// <summary>
    /// Makes the meshes of car <paramref name="carIndex"/> and of the cars either side of it on the turntable's
    /// ring, on a pool thread: a step with the arrows finds its car ready, and the cars nobody looks at are never
    /// made (all twelve with every rim style held tens of megabytes).
    /// </summary>
    public static Task PrefetchAround(int carIndex) =>
        PrefetchMeshes([carIndex, (carIndex + 1) % Count, (carIndex + Count - 1) % Count]);

    private static void ApplyRimFinish(CarMaterials look, RimDesign design, RimStyle style)
    {
        look.Rim.Color = Color.White;
        look.Rim.Shininess = design.Shininess;
        look.Rim.Specular = design.Specular;
        look.RimStyle = style;
    }

    private static CarParts PartsOf(GameObject car)
    {
        ArgumentNullException.ThrowIfNull(car);
        return car.GetComponent<CarParts>() ?? throw new ArgumentException($"{car.Name} is not the root of a car model.", nameof(car));
    }

    private static void CheckIndex(int carIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(carIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(carIndex, Count);
    }

    private static MeshRenderer Renderer(string name, Material material, Transform parent, bool shadows = true)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent(new MeshRenderer { Material = material, CastShadows = shadows });
    }
}
