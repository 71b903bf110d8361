using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Level;

/// <summary>
/// The red flash of a struck obstacle: red at 0, own at 0.15 s, red at 0.30, own at 0.45, red at 0.60 s; the
/// first "cancel_all" (due at 0.65 s) catches the next change, so the obstacle is left red. Game time.
/// </summary>
public sealed partial class col
{
    /// <summary>Red phase; both arguments are kept for the scene's calls and not read.</summary>
    public void orignal_mat(GameObject? obj, Material? objmat)
    {
        Paint(redmat);
        Invoke(nameof(white_color), 0.15f);
        Invoke(nameof(cancel_all), 0.7f);
        Sound?.CarHit();
    }

    /// <summary>Own-material phase; both arguments are kept for the scene's calls and not read.</summary>
    public void Red(GameObject? obj, Material? objmat)
    {
        Paint(objmat1);
        Invoke(nameof(Red_color), 0.15f);
        Invoke(nameof(cancel_all), 0.5f);
    }

    public void white_color() => Red(hpark, objmat1);

    public void Red_color() => orignal_mat(hpark, objmat1);

    public void cancel_all()
    {
        CancelInvoke(nameof(white_color));
        CancelInvoke(nameof(Red_color));
    }

    // An obstacle without a renderer gets no flash; the failure goes on regardless.
    private void Paint(Material? m)
    {
        if (hpark is { IsDestroyed: false } h && RendererOf(h) is { } r && m is not null) r.Material = m;
    }
}

/// <summary>The plain alert sign: a red and white marker over the contact that goes by itself after a moment.</summary>
internal static class AlertSign
{
    private static readonly Lazy<Mesh> Post = new(() => MeshBuilder.RoundedBox(new Vector3(0.5f, 0.5f, 0.08f), 0.08f, 2, name: "alert sign"));
    private static readonly Lazy<Mesh> Mark = new(() => MeshBuilder.Box(new Vector3(0.1f, 0.28f, 0.1f), name: "alert mark"));

    public static readonly Template Template = new("alert", parent =>
    {
        var sign = new GameObject("alert", parent);
        sign.AddComponent(new MeshRenderer { Mesh = Post.Value, Material = new Material("alert red", new Color(0.95f, 0.15f, 0.12f)) { Emission = new Color(0.5f, 0.05f, 0.05f) }, CastShadows = false });
        var mark = new GameObject("Mark", sign.Transform);
        mark.Transform.LocalPosition = new Vector3(0, 0.02f, 0.06f);
        mark.AddComponent(new MeshRenderer { Mesh = Mark.Value, Material = new Material("alert white", Color.White) { Emission = new Color(0.6f, 0.6f, 0.6f) }, CastShadows = false });
        sign.AddComponent(new AlertOFF { DestroyAfter = 1.2f, isDestructable = true });
        return sign;
    });
}
