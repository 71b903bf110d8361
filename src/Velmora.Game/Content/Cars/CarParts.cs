using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Content.Cars;

/// <summary>
/// Sits on the root of a car model and names its parts: the shared materials of its car index, the four wheels
/// (front left, front right, rear left, rear right) for a vehicle controller to spin and steer, and the lights
/// holder with its "head_lights", "brake_lights", "revers_light" and "Camera" children. A model gets the car's
/// shared meshes the first time it is shown, and follows the wheel design of its car index: when another model of the
/// same car changes it, this one swaps its rims before its next frame is drawn.
/// </summary>
public sealed class CarParts : Behaviour
{
    private readonly MeshRenderer?[] layers;
    private readonly MeshRenderer[] tyres;
    private readonly MeshRenderer[] rims;
    private RimStyle? shownRim;
    private bool meshed;

    internal CarParts(int carIndex, CarMaterials materials, Transform[] wheels, MeshRenderer?[] layers, MeshRenderer[] tyres, MeshRenderer[] rims, Transform lightsHolder)
    {
        CarIndex = carIndex;
        Materials = materials;
        Wheels = wheels;
        this.layers = layers;
        this.tyres = tyres;
        this.rims = rims;
        LightsHolder = lightsHolder;
        HeadLights = lightsHolder.Find("head_lights")!.GameObject;
        BrakeLights = lightsHolder.Find("brake_lights")!.GameObject;
        ReverseLights = lightsHolder.Find("revers_light")!.GameObject;
        CameraMount = lightsHolder.Find("Camera")!.GameObject;
    }

    public int CarIndex { get; }
    public CarMaterials Materials { get; }

    /// <summary>The car's physical figures (makes the car's meshes if they are not made yet).</summary>
    public CarDimensions Dimensions => CarModels.DimensionsOf(CarIndex);

    public Material Body => Materials.Body;
    public Material Tyre => Materials.Tyre;
    public Material Rim => Materials.Rim;
    public Material Glass => Materials.Glass;
    public Material Decal => Materials.Decal;

    /// <summary>Front left, front right, rear left, rear right; each centred on its axle, turning about its local X.</summary>
    public IReadOnlyList<Transform> Wheels { get; }

    /// <summary>The object holding the lamps and the camera mount (the model's first child's first child's first child).</summary>
    public Transform LightsHolder { get; }

    public GameObject HeadLights { get; }
    public GameObject BrakeLights { get; }
    public GameObject ReverseLights { get; }

    /// <summary>Behind and above the car, looking at it: where a chase or rear-view camera sits.</summary>
    public GameObject CameraMount { get; }

    public IReadOnlyList<MeshRenderer> RimRenderers => rims;

    /// <summary>Whether the model has its meshes (it gets them the first time it is shown).</summary>
    public bool HasMeshes => meshed;

    protected override void OnEnable()
    {
        EnsureMeshes();
        RefreshRims();
    }

    protected override void LateUpdate() => RefreshRims();

    /// <summary>Hands the shared meshes of the car to this model's renderers.</summary>
    internal void EnsureMeshes()
    {
        if (meshed) return;
        meshed = true;
        var build = CarModels.Meshes(CarIndex);
        foreach (var layer in Enum.GetValues<Layer>())
            if (layers[(int)layer] is { } r && r.IsLive()) r.Mesh = build.Layer(layer);
        for (var i = 0; i < tyres.Length; i++)
            if (tyres[i].IsLive()) tyres[i].Mesh = i < 2 ? build.TyreFront : build.TyreRear;
    }

    /// <summary>Puts the rims of the car's current wheel design on this model, if it shows another.</summary>
    internal void RefreshRims()
    {
        if (!meshed || shownRim == Materials.RimStyle) return;
        shownRim = Materials.RimStyle;
        var meshes = CarModels.RimMeshes(CarIndex, Materials.RimStyle);
        for (var i = 0; i < rims.Length; i++)
            if (rims[i].IsLive()) rims[i].Mesh = meshes[i < 2 ? 0 : 1];
    }
}
