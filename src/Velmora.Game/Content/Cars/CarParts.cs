using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Content.Cars;

/// <summary>
/// Sits on the root of a car model and names its parts: the shared materials of its car index, the four wheels
/// (front left, front right, rear left, rear right) for a vehicle controller to spin and steer, and the lights
/// holder with its "head_lights", "brake_lights", "revers_light" and "Camera" children. A model follows the wheel
/// design of its car index: when another model of the same car changes it, this one swaps its rims before its next
/// frame is drawn.
/// </summary>
public sealed class CarParts : Behaviour
{
    private readonly MeshRenderer[] rims;
    private RimStyle shownRim;

    internal CarParts(int carIndex, CarMaterials materials, CarSpec spec, Transform[] wheels, MeshRenderer[] rims, Transform lightsHolder, RimStyle shownRim)
    {
        CarIndex = carIndex;
        Materials = materials;
        Spec = spec;
        Wheels = wheels;
        this.rims = rims;
        this.shownRim = shownRim;
        LightsHolder = lightsHolder;
        HeadLights = lightsHolder.Find("head_lights")!.GameObject;
        BrakeLights = lightsHolder.Find("brake_lights")!.GameObject;
        ReverseLights = lightsHolder.Find("revers_light")!.GameObject;
        CameraMount = lightsHolder.Find("Camera")!.GameObject;
    }

    public int CarIndex { get; }
    public CarMaterials Materials { get; }
    public CarSpec Spec { get; }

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

    protected override void OnEnable() => RefreshRims();

    protected override void LateUpdate() => RefreshRims();

    /// <summary>Puts the rims of the car's current wheel design on this model, if it shows another.</summary>
    internal void RefreshRims()
    {
        if (shownRim == Materials.RimStyle) return;
        shownRim = Materials.RimStyle;
        var meshes = CarModels.RimMeshes(CarIndex, shownRim);
        for (var i = 0; i < rims.Length; i++)
            if (rims[i].IsLive()) rims[i].Mesh = meshes[i < 2 ? 0 : 1];
    }
}
