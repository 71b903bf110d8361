using System.Text;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Services;

/// <summary>The game-services account of the local player. Main thread, except where noted.</summary>
public interface IGameServicesSignIn
{
    bool IsSignedIn { get; }

    /// <summary>The signed-in player's name, or "" before a sign-in.</summary>
    string UserName { get; }

    /// <summary>The player's picture, or null while the service has none to give yet.</summary>
    Picture? ProfilePicture { get; }

    /// <summary>Signs the player in; <paramref name="result"/> gets true on success, on the main thread.</summary>
    void SignIn(string name, Action<bool> result);
}

/// <summary>
/// The desktop stand-in: a local profile under the name the player types. Nothing leaves the machine. The
/// picture is generated from the name on a pool thread, so it arrives a moment after the sign-in succeeded,
/// as a real service's download would.
/// </summary>
public sealed class LocalProfileSignIn : IGameServicesSignIn
{
    public const int MaxNameLength = 20;
    private volatile Picture? picture;

    public bool IsSignedIn { get; private set; }
    public string UserName { get; private set; } = "";
    public Picture? ProfilePicture => picture;

    /// <summary>The picture's generation, or null before a sign-in (tests wait on it).</summary>
    public Task? PictureReady { get; private set; }

    public void SignIn(string name, Action<bool> result)
    {
        var clean = (name ?? "").Trim();
        if (clean.Length == 0 || clean.Length > MaxNameLength)
        {
            result(false);
            return;
        }
        UserName = clean;
        IsSignedIn = true;
        picture = null;
        PictureReady = Task.Run(() => picture = Avatar.For(clean));
        result(true);
    }
}

/// <summary>
/// A player's picture made from the name alone: a disc in a colour of the name over a mirrored 5×5 pattern of
/// the name, so the same name always gives the same picture and different names rarely share one.
/// </summary>
public static class Avatar
{
    public const int Size = 128;

    public static Picture For(string name)
    {
        var hash = Hash(name.Trim().ToLowerInvariant());
        var pic = new Picture($"avatar:{name}", Size, Size);
        var hue = (hash & 0xFFFF) / 65536f;
        var fore = FromHue(hue, 0.55f, 0.62f);
        var back = FromHue(hue, 0.35f, 0.18f);
        const int cells = 5, margin = 24;
        const float cell = (Size - 2f * margin) / cells;
        var centre = (Size - 1) / 2f;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                float dx = x - centre, dy = y - centre;
                if (dx * dx + dy * dy > centre * centre)
                {
                    pic.SetPixel(x, y, Color.Clear);
                    continue;
                }
                var cx = (int)MathF.Floor((x - margin) / cell);
                var cy = (int)MathF.Floor((y - margin) / cell);
                var on = cx is >= 0 and < cells && cy is >= 0 and < cells && Bit(hash, cy * 3 + Math.Min(cx, cells - 1 - cx));
                pic.SetPixel(x, y, on ? fore : back);
            }
        pic.MarkChanged();
        return pic;
    }

    // Bits 16 and up choose the pattern; the low bits chose the hue.
    private static bool Bit(uint hash, int i) => ((hash >> (16 + i % 16)) & 1) == 1;

    /// <summary>FNV-1a over the UTF-8 bytes: stable across runs and machines, unlike string.GetHashCode.</summary>
    private static uint Hash(string s)
    {
        var h = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(s))
        {
            h ^= b;
            h *= 16777619u;
        }
        return h;
    }

    private static Color FromHue(float h, float s, float l)
    {
        float Channel(float n)
        {
            var k = (n + h * 12) % 12;
            var a = s * MathF.Min(l, 1 - l);
            return l - a * MathF.Max(-1, MathF.Min(MathF.Min(k - 3, 9 - k), 1));
        }
        return new Color(Channel(0), Channel(8), Channel(4), 1);
    }
}
