using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Input;

namespace Velmora.Platform.UI;

/// <summary>
/// The UI of one engine: the canvases, pointer routing (before the behaviours' per-frame work) and drawing.
/// The topmost raycast target under the pointer gets it: later canvases (camera canvases under overlays, then
/// by sort order) before earlier ones, later siblings before earlier ones. Events go to the first object from
/// the hit up its parents that handles them. The mouse is the first touch. Main thread only.
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    private readonly Engine engine;
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> sorted = [];
    private readonly List<UiNode> nodes = [];
    private readonly PointerEventData data = new();
    private readonly HashSet<Graphic> failedPaint = [];
    private List<GameObject> hovered = [];
    private List<GameObject> hoverScratch = [];
    private GameObject? downTarget;
    private GameObject? clickTarget;
    private GameObject? dragTarget;
    private bool pressActive;
    private bool dragging;
    private bool clickEligible;
    private bool useThreshold;
    private long registrations;

    private UiSystem(Engine engine) => this.engine = engine;

    /// <summary>The UI system of an engine, added on first use.</summary>
    public static UiSystem Of(Engine engine) => engine.GetOrAddSystem(() => new UiSystem(engine));

    /// <summary>Right after input (which is -1000), before anything else reads the pointer.</summary>
    public int Order => -900;

    /// <summary>Movement, pixels, after which a held press becomes a drag (and no longer a click).</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>The window size in pixels, from the engine's input (1280×720 without one).</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var s = engine.GetSystem<InputState>()?.ScreenSize ?? new Vector2(1280, 720);
            return s.X > 0 && s.Y > 0 ? s : new Vector2(1280, 720);
        }
    }

    /// <summary>Whether the pointer was over a raycast target at the last routing: game controls below the UI should ignore it then.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The topmost raycast target under the pointer at the last routing.</summary>
    public GameObject? PointerTarget { get; private set; }

    /// <summary>Root canvases in drawing order (the last one is on top); a list reused by the next call.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            sorted.Clear();
            foreach (var c in canvases)
                if (c.IsActiveAndEnabled && UiLayout.RootCanvas(c.Transform) == c) sorted.Add(c);
            sorted.Sort(CompareCanvases);
            return sorted;
        }
    }

    private static int CompareCanvases(Canvas a, Canvas b)
    {
        var m = Rank(a).CompareTo(Rank(b));
        if (m != 0) return m;
        if (a.RenderMode == RenderMode.Camera && a.CameraPriority != b.CameraPriority) return a.CameraPriority.CompareTo(b.CameraPriority);
        var s = a.SortOrder.CompareTo(b.SortOrder);
        return s != 0 ? s : a.Registration.CompareTo(b.Registration);
    }

    private static int Rank(Canvas c) => c.RenderMode == RenderMode.Camera ? 0 : 1;

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.Registration = registrations++;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    // ---- drawing ----

    /// <summary>Draws every canvas: camera canvases first (by camera priority), then overlays, each by sort order.</summary>
    public void Draw(IUiPainter painter)
    {
        var list = Canvases;
        for (var i = 0; i < list.Count; i++) DrawCanvas(list[i], painter);
    }

    /// <summary>Draws the camera canvases of one camera; the host calls it right after drawing that camera.</summary>
    public void DrawCameraCanvases(IUiPainter painter, int cameraPriority)
    {
        foreach (var c in Canvases)
            if (c.RenderMode == RenderMode.Camera && c.CameraPriority == cameraPriority) DrawCanvas(c, painter);
    }

    /// <summary>Draws the overlay canvases, after every camera.</summary>
    public void DrawOverlays(IUiPainter painter)
    {
        foreach (var c in Canvases)
            if (c.RenderMode == RenderMode.Overlay) DrawCanvas(c, painter);
    }

    private void DrawCanvas(Canvas canvas, IUiPainter painter)
    {
        Build(canvas);
        UiBox? clip = null;
        foreach (var n in nodes)
        {
            switch (n.Kind)
            {
                case NodeKind.PushTurn:
                    painter.PushRotation(n.Screen.Min, n.Degrees);
                    continue;
                case NodeKind.PopTurn:
                    painter.PopRotation();
                    continue;
            }
            if (n.Clip != clip)
            {
                clip = n.Clip;
                painter.SetClip(clip);
            }
            try
            {
                n.Graphic!.OnPaint(new UiPaint(painter, n.Screen, n.PixelsPerUnit, n.Multiply));
            }
            catch (Exception e)
            {
                if (failedPaint.Add(n.Graphic!)) engine.Log.Error($"Drawing {n.Graphic} failed: {e}");
            }
        }
        if (clip is not null) painter.SetClip(null);
    }

    /// <summary>Lays out one canvas into the flat node list, in drawing order.</summary>
    private void Build(Canvas canvas)
    {
        nodes.Clear();
        var frame = canvas.FrameFor(ScreenSize);
        var full = new UiBox(0, 0, frame.UnitSize.X, frame.UnitSize.Y);
        Walk(canvas.Transform, full, UiSpace.Identity, frame, Color.White, true, null, null, root: true);
    }

    /// <param name="toLocal">Screen pixels to this subtree's unturned frame, when something above is turned.</param>
    private void Walk(Transform t, UiBox parentLocal, UiSpace parentSpace, in CanvasFrame frame, Color multiply, bool raycast, UiBox? clip, Matrix3x2? toLocal, bool root)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var (local, space, pivot) = root ? (parentLocal, parentSpace, parentLocal.Center) : UiLayout.StepWithPivot(t, parentLocal, parentSpace);
        var screen = frame.ToScreen(space.Apply(local));
        var ppu = MathF.Abs(space.Scale.Y) * frame.Scale;
        var degrees = root ? 0f : UiLayout.ScreenDegrees(t);
        if (degrees != 0f)
        {
            var pivotPx = frame.ToScreen(parentSpace.Apply(pivot));
            nodes.Add(new UiNode(NodeKind.PushTurn, null, new UiBox(pivotPx.X, pivotPx.Y, 0, 0), 0, Color.White, null, false, null, degrees));
            var undo = Matrix3x2.CreateRotation(-degrees * MathUtil.Deg2Rad, pivotPx);
            toLocal = toLocal is { } m ? m * undo : undo;
        }
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g:
                    multiply = multiply with { A = multiply.A * g.Alpha };
                    if (!g.BlocksRaycasts) raycast = false;
                    break;
                case Selectable { TintChildren: true, IsActiveAndEnabled: true } s:
                    multiply *= s.CurrentTint;
                    break;
            }
        }
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { IsActiveAndEnabled: true } gr)
                nodes.Add(new UiNode(NodeKind.Graphic, gr, screen, ppu, multiply, clip, raycast && gr.RaycastTarget, toLocal, 0));
        if (go.GetComponent<RectMask>() is { IsActiveAndEnabled: true }) clip = clip is { } c ? c.Intersect(screen) : screen;
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], local, space, frame, multiply, raycast, clip, toLocal, false);
        if (degrees != 0f) nodes.Add(new UiNode(NodeKind.PopTurn, null, default, 0, Color.White, null, false, null, 0));
    }

    // ---- hits ----

    /// <summary>The topmost raycast target at a screen point (pixels), or null.</summary>
    public GameObject? HitTest(Vector2 screenPx)
    {
        var list = Canvases;
        for (var ci = list.Count - 1; ci >= 0; ci--)
        {
            Build(list[ci]);
            for (var i = nodes.Count - 1; i >= 0; i--)
            {
                var n = nodes[i];
                if (!n.Raycast || n.Graphic is null) continue;
                // Under a turn, test in the unturned frame the rectangles were laid out in.
                var p = n.ToLocal is { } m ? Vector2.Transform(screenPx, m) : screenPx;
                if (n.Clip is { } c && !c.Contains(p)) continue;
                if (n.Graphic.HitTest(n.Screen, p)) return n.Graphic.GameObject;
            }
        }
        return null;
    }

    /// <summary>The topmost active control of type <typeparamref name="T"/> on an object of that name, or null.</summary>
    public T? Find<T>(string name) where T : Component
    {
        T? found = null;
        foreach (var c in Canvases) FindIn(c.Transform, name, ref found);
        return found;
    }

    /// <summary>The topmost active button on an object of that name, or null: how scripted input presses "a button by name".</summary>
    public Button? FindButton(string name) => Find<Button>(name);

    private static void FindIn<T>(Transform t, string name, ref T? found) where T : Component
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        if (t.GameObject.Name == name && t.GameObject.GetComponent<T>() is { } c && (c is not Behaviour b || b.Enabled)) found = c;
        foreach (var child in t.Children) FindIn(child, name, ref found);
    }

    // ---- scripted input ----

    /// <summary>
    /// Presses and releases an object directly (as a scripted player would tap it), whatever covers it.
    /// True when a click handler took it and, for a control, the control was interactable.
    /// </summary>
    public bool Click(GameObject target)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return false;
        var clickOwner = FindOwner<IPointerClickHandler>(target);
        if (clickOwner is null) return false;
        var at = target.GetComponent<UiRect>()?.ScreenRect.Center ?? Vector2.Zero;
        Prepare(at, target);
        var down = FindOwner<IPointerDownHandler>(target);
        data.Pressed = down ?? clickOwner;
        if (down is not null) Send<IPointerDownHandler>(down, h => h.OnPointerDown(data));
        if (down is not null) Send<IPointerUpHandler>(down, h => h.OnPointerUp(data));
        var taken = clickOwner.GetComponent<Selectable>() is not { } s || s.IsInteractable();
        Send<IPointerClickHandler>(clickOwner, h => h.OnPointerClick(data));
        data.Pressed = null;
        return taken;
    }

    /// <summary>Clicks the topmost active button of that name; false when there is none or it ignores the click.</summary>
    public bool ClickButton(string name) => FindButton(name) is { } b && Click(b.GameObject);

    /// <summary>A press and release at a screen point (pixels), routed like the pointer; returns the object hit.</summary>
    public GameObject? PressAt(Vector2 screenPx)
    {
        var hit = HitTest(screenPx);
        Down(screenPx, hit);
        Up(screenPx, hit);
        return hit;
    }

    // ---- routing ----

    void IEngineSystem.BeforeUpdate()
    {
        var input = engine.GetSystem<InputState>();
        if (input is null) return;
        var pos = input.PointerPosition;
        var hit = HitTest(pos);
        PointerTarget = hit;
        IsPointerOverUi = hit is not null;
        Prepare(pos, hit);
        data.Delta = input.PointerDelta;
        UpdateHover(hit);
        if (input.PointerDown) Down(pos, hit);
        else if (pressActive && input.PointerHeld) Move(pos);
        if (input.PointerUp && pressActive) Up(pos, hit);
    }

    void IEngineSystem.SceneUnloaded()
    {
        canvases.RemoveAll(static c => c.IsDestroyed);
        hovered.Clear();
        failedPaint.Clear();
        Reset();
    }

    private void Prepare(Vector2 pos, GameObject? hit)
    {
        data.Position = pos;
        data.Hit = hit;
        data.Delta = Vector2.Zero;
    }

    private void UpdateHover(GameObject? hit)
    {
        hoverScratch.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent) hoverScratch.Add(t.GameObject);
        foreach (var old in hovered)
            if (!hoverScratch.Contains(old) && Alive(old)) Send<IPointerExitHandler>(old, h => h.OnPointerExit(data));
        foreach (var now in hoverScratch)
            if (!hovered.Contains(now)) Send<IPointerEnterHandler>(now, h => h.OnPointerEnter(data));
        (hovered, hoverScratch) = (hoverScratch, hovered);
    }

    private void Down(Vector2 pos, GameObject? hit)
    {
        Prepare(pos, hit);
        pressActive = true;
        dragging = false;
        clickEligible = true;
        data.PressPosition = pos;
        data.UseDragThreshold = true;
        data.Dragging = false;
        downTarget = FindOwner<IPointerDownHandler>(hit);
        clickTarget = FindOwner<IPointerClickHandler>(hit);
        dragTarget = FindOwner<IDragHandler>(hit);
        data.Pressed = downTarget ?? clickTarget;
        data.Dragged = null;
        if (downTarget is not null) Send<IPointerDownHandler>(downTarget, h => h.OnPointerDown(data));
        useThreshold = data.UseDragThreshold;
        if (!useThreshold && dragTarget is not null) BeginDrag();
    }

    private void Move(Vector2 pos)
    {
        data.Position = pos;
        var far = Vector2.Distance(pos, data.PressPosition) >= DragThreshold;
        if (dragTarget is null || !Alive(dragTarget)) return;
        if (!dragging && far) BeginDrag();
        if (dragging && far) clickEligible = false;
        if (dragging && data.Delta != Vector2.Zero) Send<IDragHandler>(dragTarget, h => h.OnDrag(data));
    }

    private void BeginDrag()
    {
        if (dragTarget is null) return;
        dragging = true;
        data.Dragging = true;
        data.Dragged = dragTarget;
        Send<IBeginDragHandler>(dragTarget, h => h.OnBeginDrag(data));
    }

    private void Up(Vector2 pos, GameObject? hit)
    {
        Prepare(pos, hit);
        if (downTarget is not null && Alive(downTarget)) Send<IPointerUpHandler>(downTarget, h => h.OnPointerUp(data));
        var clickHere = FindOwner<IPointerClickHandler>(hit);
        if (clickEligible && clickTarget is not null && clickHere == clickTarget && Alive(clickTarget))
            Send<IPointerClickHandler>(clickTarget, h => h.OnPointerClick(data));
        if (dragging && dragTarget is not null && Alive(dragTarget)) Send<IEndDragHandler>(dragTarget, h => h.OnEndDrag(data));
        Reset();
    }

    private void Reset()
    {
        pressActive = false;
        dragging = false;
        downTarget = clickTarget = dragTarget = null;
        data.Pressed = data.Dragged = null;
        data.Dragging = false;
    }

    private static bool Alive(GameObject go) => !go.IsDestroyed && go.ActiveInHierarchy;

    private static bool Live(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>The first object from <paramref name="start"/> up its parents with a live handler of <typeparamref name="T"/>.</summary>
    private static GameObject? FindOwner<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
                if (c is T && Live(c)) return t.GameObject;
        }
        return null;
    }

    private void Send<T>(GameObject owner, Action<T> call) where T : class
    {
        foreach (var c in owner.Components.ToArray())
        {
            if (c is not T h || !Live(c)) continue;
            try
            {
                call(h);
            }
            catch (Exception e)
            {
                engine.Log.Error($"{typeof(T).Name} of {c} failed: {e}");
            }
        }
    }

    private enum NodeKind
    {
        Graphic,

        /// <summary>Turns what follows by <see cref="UiNode.Degrees"/> about <see cref="UiNode.Screen"/>.Min.</summary>
        PushTurn,
        PopTurn,
    }

    private readonly record struct UiNode(NodeKind Kind, Graphic? Graphic, UiBox Screen, float PixelsPerUnit, Color Multiply, UiBox? Clip, bool Raycast, Matrix3x2? ToLocal, float Degrees);
}
