using System.Numerics;
using System.Reflection;
using Velmora.Platform.Core;

namespace Velmora.Platform.UI;

/// <summary>What an animation track drives on its target object.</summary>
public enum UiProperty
{
    /// <summary><see cref="UiRect.AnchoredPosition"/> (x, y), reference units.</summary>
    AnchoredPosition,

    /// <summary><see cref="UiRect.SizeDelta"/> (x, y), reference units.</summary>
    SizeDelta,

    /// <summary>The transform's scale (x, y).</summary>
    Scale,

    /// <summary>The object's <see cref="CanvasGroup"/> alpha, or its graphic's alpha when it has no group.</summary>
    Alpha,

    /// <summary>The graphic's colour (r, g, b, a).</summary>
    Color,

    /// <summary>Whether the object is active; keys hold until the next one.</summary>
    Active,

    /// <summary>The image's fill amount.</summary>
    FillAmount,

    /// <summary><see cref="UiRect.Rotation"/>, degrees counter-clockwise.</summary>
    Rotation,
}

/// <summary>A key: at <see cref="Time"/> seconds into the clip the property is <see cref="Value"/>, reached from the previous key along <see cref="Ease"/>.</summary>
public readonly record struct UiKey(float Time, Vector4 Value, Ease Ease = Ease.Linear)
{
    public static UiKey At(float time, float value, Ease ease = Ease.Linear) => new(time, new Vector4(value, 0, 0, 0), ease);

    public static UiKey At(float time, Vector2 value, Ease ease = Ease.Linear) => new(time, new Vector4(value, 0, 0), ease);

    public static UiKey At(float time, Color value, Ease ease = Ease.Linear) => new(time, new Vector4(value.R, value.G, value.B, value.A), ease);

    public static UiKey At(float time, bool active) => new(time, new Vector4(active ? 1 : 0, 0, 0, 0), Ease.Step);
}

/// <summary>Keys of one property of one object, found by a path of names below the animator ("" is its own object).</summary>
public sealed class UiTrack
{
    internal UiTrack(UiProperty property, string path, UiKey[] keys)
    {
        Property = property;
        Path = path;
        Keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public UiProperty Property { get; }
    public string Path { get; }
    public IReadOnlyList<UiKey> Keys { get; }

    public Vector4 Sample(float time)
    {
        var keys = Keys;
        if (keys.Count == 0) return Vector4.Zero;
        if (time <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (time > b.Time) continue;
            var a = keys[i - 1];
            if (Property == UiProperty.Active) return time >= b.Time ? b.Value : a.Value;
            var span = b.Time - a.Time;
            var t = span <= 0 ? 1f : (time - a.Time) / span;
            return Vector4.Lerp(a.Value, b.Value, Easing.Evaluate(b.Ease, t));
        }
        return keys[^1].Value;
    }
}

/// <summary>At <see cref="Time"/> seconds into the clip: run the action, or the named operation on the animator's object.</summary>
public sealed record UiAnimationEvent(float Time, Action? Action, string? Operation);

/// <summary>A named animation: property tracks and events over <see cref="Length"/> seconds.</summary>
public sealed class UiClip
{
    private readonly List<UiTrack> tracks = [];
    private readonly List<UiAnimationEvent> events = [];
    private readonly float? length;

    public UiClip(string name, float? length = null)
    {
        Name = name;
        this.length = length;
    }

    public string Name { get; }
    public bool Loop { get; set; }
    public IReadOnlyList<UiTrack> Tracks => tracks;
    public IReadOnlyList<UiAnimationEvent> Events => events;

    /// <summary>The given length, or the time of the last key or event.</summary>
    public float Length => length ?? Math.Max(
        tracks.Count == 0 ? 0 : tracks.Max(t => t.Keys.Count == 0 ? 0 : t.Keys[^1].Time),
        events.Count == 0 ? 0 : events.Max(e => e.Time));

    public UiClip Track(UiProperty property, string path, params UiKey[] keys)
    {
        tracks.Add(new UiTrack(property, path, keys));
        return this;
    }

    public UiClip Event(float time, Action action)
    {
        events.Add(new UiAnimationEvent(time, action, null));
        return this;
    }

    /// <summary>An event that runs the operation of that name (no arguments, any visibility) on each behaviour of the animator's object.</summary>
    public UiClip Event(float time, string operation)
    {
        events.Add(new UiAnimationEvent(time, null, operation));
        return this;
    }
}

/// <summary>
/// Plays keyframed clips on a UI subtree: <see cref="SetTrigger"/> starts the clip bound to that trigger from
/// its beginning. Time is game time (frozen at time scale 0) unless <see cref="UnscaledTime"/>. A clip starts
/// counting on the frame after the trigger; events fire on the first frame whose clip time reaches them.
/// </summary>
public sealed class UiAnimator : Behaviour
{
    private readonly Dictionary<string, UiClip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> triggers = new(StringComparer.Ordinal);
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private Transform?[] targets = [];
    private double time;
    private long startFrame = -1;

    public bool UnscaledTime { get; set; }
    public float Speed { get; set; } = 1f;

    /// <summary>A clip played whenever the animator is enabled and nothing plays (an idle pulse, say).</summary>
    public string? DefaultClip { get; set; }

    public UiClip? Current { get; private set; }
    public bool IsPlaying { get; private set; }
    public float CurrentTime => (float)time;

    /// <summary>Raised with the clip's name when a clip that does not loop reaches its end.</summary>
    public event Action<string>? Finished;

    public IReadOnlyCollection<UiClip> Clips => clips.Values;

    /// <summary>Adds a clip, started by the trigger of the same name unless another is given.</summary>
    public UiAnimator AddClip(UiClip clip, string? trigger = null)
    {
        clips[clip.Name] = clip;
        triggers[trigger ?? clip.Name] = clip.Name;
        return this;
    }

    public void SetTrigger(string trigger)
    {
        if (triggers.TryGetValue(trigger, out var clip)) Play(clip);
        else if (warned.Add(trigger)) GameObject.Engine.Log.Warn($"UiAnimator on {Name}: no clip for trigger \"{trigger}\".");
    }

    /// <summary>Starts a clip from its beginning; its first keys apply at once.</summary>
    public void Play(string clipName)
    {
        if (!clips.TryGetValue(clipName, out var clip))
        {
            if (warned.Add(clipName)) GameObject.Engine.Log.Warn($"UiAnimator on {Name}: no clip \"{clipName}\".");
            return;
        }
        Current = clip;
        targets = clip.Tracks.Select(t => t.Path.Length == 0 ? Transform : Transform.Find(t.Path)).ToArray();
        time = 0;
        IsPlaying = true;
        startFrame = GameObject.Engine.Clock.FrameCount;
        Apply(0f);
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Applies the current clip at a time without playing it (tests, editors, scrubbing).</summary>
    public void Sample(float at)
    {
        if (Current is null) return;
        time = at;
        Apply(at);
    }

    protected internal override void OnEnable()
    {
        if (!IsPlaying && DefaultClip is not null) Play(DefaultClip);
    }

    protected internal override void Update()
    {
        if (!IsPlaying || Current is not { } clip) return;
        var clock = GameObject.Engine.Clock;
        if (clock.FrameCount == startFrame) return;
        var dt = (UnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime) * Speed;
        if (dt <= 0) return;
        var length = clip.Length;
        var before = time;
        var now = time + dt;
        if (clip.Loop && length > 0)
        {
            while (now >= length)
            {
                Fire(clip, before, length, before == 0);
                now -= length;
                before = 0;
                if (!IsPlaying || Current != clip) return;
            }
            time = now;
            Apply((float)now);
            Fire(clip, before, now, before == 0);
            return;
        }
        if (now >= length - 1e-6)
        {
            time = length;
            Apply(length);
            Fire(clip, before, length, before == 0);
            if (Current == clip && time >= length)
            {
                IsPlaying = false;
                Finished?.Invoke(clip.Name);
            }
            return;
        }
        time = now;
        Apply((float)now);
        Fire(clip, before, now, before == 0);
    }

    private void Apply(float at)
    {
        if (Current is not { } clip) return;
        for (var i = 0; i < clip.Tracks.Count; i++)
        {
            var target = i < targets.Length ? targets[i] : null;
            if (target is null || target.GameObject.IsDestroyed) continue;
            var track = clip.Tracks[i];
            Set(target.GameObject, track.Property, track.Sample(at));
        }
    }

    private static void Set(GameObject go, UiProperty property, Vector4 v)
    {
        switch (property)
        {
            case UiProperty.AnchoredPosition when go.GetComponent<UiRect>() is { } r:
                r.AnchoredPosition = new Vector2(v.X, v.Y);
                break;
            case UiProperty.SizeDelta when go.GetComponent<UiRect>() is { } r:
                r.SizeDelta = new Vector2(v.X, v.Y);
                break;
            case UiProperty.Scale:
                go.Transform.LocalScale = new Vector3(v.X, v.Y, 1f);
                break;
            case UiProperty.Alpha:
                if (go.GetComponent<CanvasGroup>() is { } g) g.Alpha = v.X;
                else if (go.GetComponent<Graphic>() is { } gr) gr.Alpha = v.X;
                break;
            case UiProperty.Color when go.GetComponent<Graphic>() is { } gr:
                gr.Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case UiProperty.Active:
                go.SetActive(v.X >= 0.5f);
                break;
            case UiProperty.FillAmount when go.GetComponent<Image>() is { } im:
                im.FillAmount = v.X;
                break;
            case UiProperty.Rotation:
                go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v.X * MathUtil.Deg2Rad);
                break;
        }
    }

    /// <summary>Fires events in (from, to], and at exactly 0 when the span starts the clip.</summary>
    private void Fire(UiClip clip, double from, double to, bool includeStart)
    {
        foreach (var e in clip.Events)
        {
            var t = e.Time;
            var due = (t > from + 1e-7 || (includeStart && t <= 1e-7)) && t <= to + 1e-7;
            if (!due) continue;
            if (e.Action is { } a)
            {
                try
                {
                    a();
                }
                catch (Exception ex)
                {
                    GameObject.Engine.Log.Error($"Animation event of {clip.Name} on {Name} failed: {ex}");
                }
            }
            else if (e.Operation is { } op) RunOperation(op, clip.Name);
            if (Current != clip || !IsPlaying) return; // an event started another clip or stopped this one
        }
    }

    private void RunOperation(string operation, string clipName)
    {
        var found = false;
        foreach (var b in GameObject.GetComponents<Behaviour>().ToArray())
        {
            var m = Invoker.Resolve(b.GetType(), operation);
            if (m is null) continue;
            found = true;
            try
            {
                m.Invoke(b, null);
            }
            catch (TargetInvocationException ex)
            {
                GameObject.Engine.Log.Error($"Animation event \"{operation}\" of {clipName} on {Name} failed: {ex.InnerException?.Message}");
            }
        }
        if (!found && warned.Add("op:" + operation))
            GameObject.Engine.Log.Warn($"Animation event \"{operation}\" of {clipName} names no operation on {Name}; it does nothing.");
    }
}
