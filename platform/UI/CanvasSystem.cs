/*
 * Walks each canvas's object tree depth first, parents before children, carrying a placement, a
 * rectangle, a group effect and a rotation downwards. BuildDrawList and HitTest share that walk:
 * the first turns enabled images and texts into draw items, the second keeps the last graphic that
 * contains the point, so painting and picking agree on order and geometry. Canvases join through
 * Register and are sorted again on every query. PlacementOf reaches the same geometry from the
 * other end, climbing from one widget to its canvas. The result lists are reused, so a returned
 * list holds only until the next query.
 */
using System.Numerics;
using Contrail.Platform.Device;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Platform.UI;

/// <summary>
/// Lays out every live canvas and its widgets for the current window size: hands the desktop the graphics
/// to paint in order, and finds the topmost graphic under a screen point for the event system.
/// </summary>
public sealed partial class CanvasSystem
{
    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> ordered = new();
    private readonly List<UIDrawItem> drawList = new();
    /// <summary>
    /// Only ever counts up, so a canvas that is unregistered and registered again gets a higher
    /// number and moves above others of equal sort order.
    /// </summary>
    private int registrations;

    public CanvasSystem(Engine engine) => this.engine = engine;

    public static CanvasSystem Of(Engine engine) => engine.GetService(static e => new CanvasSystem(e));

    /// <summary>The live canvases in painting order (sort order, then the order they came alive).</summary>
    public IReadOnlyList<Canvas> Canvases { get { RefreshOrder(); return ordered; } }

    internal void Register(Canvas c)
    {
        // A repeated registration keeps its first number, and with it its place among equals.
        if (canvases.Contains(c)) return;
        c.registration = ++registrations;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    private void RefreshOrder()
    {
        // Sort orders can change at any time; re-sorting a handful of canvases is cheap.
        ordered.Clear();
        foreach (Canvas c in canvases) if (c) ordered.Add(c);
        // List.Sort is not stable, so without the registration tie-break canvases of equal sort
        // order could swap places between frames.
        if (ordered.Count > 1) ordered.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.registration.CompareTo(b.registration));
    }

    /// <summary>Every visible graphic of every canvas, in painting order, rebuilt on each call.</summary>
    public IReadOnlyList<UIDrawItem> BuildDrawList()
    {
        drawList.Clear();
        // Must run before the walk, which draws any inactive widget that still has a closing
        // entry.
        DropFinishedClosings();
        Screen screen = Screen.Of(engine);
        RefreshOrder();
        foreach (Canvas c in ordered)
        {
            float f = c.ScaleFor(screen.Width, screen.Height);
            var ctx = new WalkContext(c, f, screen.Height, default, false);
            Walk(c.Transform, ref ctx, RootPlacement(c, f, screen), RootRect(c, f, screen), GroupEffect.None, 0f, true);
        }
        return drawList;
    }

    /// <summary>The topmost graphic under a screen point that takes the pointer, or none.</summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        Screen screen = Screen.Of(engine);
        RefreshOrder();
        Graphic? hit = null;
        foreach (Canvas c in ordered)
        {
            float f = c.ScaleFor(screen.Width, screen.Height);
            var ctx = new WalkContext(c, f, screen.Height, screenPoint, true);
            Walk(c.Transform, ref ctx, RootPlacement(c, f, screen), RootRect(c, f, screen), GroupEffect.None, 0f, true);
            // A later canvas covers earlier ones, so its hit replaces theirs; a canvas without a
            // hit leaves the earlier result standing.
            if (ctx.Hit is not null) hit = ctx.Hit;
        }
        return hit;
    }

    /// <summary>
    /// Passed by reference through the whole recursion, so a hit found deep in the tree gets back
    /// to HitTest and the shrink settings reach the descendants.
    /// </summary>
    private struct WalkContext(Canvas canvas, float scale, int screenHeight, Vector2 point, bool hitTesting)
    {
        public readonly Canvas Canvas = canvas;
        public readonly float Scale = scale;
        public readonly int ScreenHeight = screenHeight;
        public readonly Vector2 Point = point;
        public readonly bool HitTesting = hitTesting;
        public Graphic? Hit;
        // The transform of a closing widget that shrinks, and its scale this frame.
        public Transform? Shrinking;
        public float ShrinkScale;
    }

    /// <summary>
    /// Canvas space starts at the bottom left corner, and the root's pivot is the window's centre:
    /// a 1920 by 1080 window at scale 1 gives (960, 540).
    /// </summary>
    private static Placement RootPlacement(Canvas c, float f, Screen screen) =>
        new(Vector2.One, new Vector2(screen.Width / f * 0.5f, screen.Height / f * 0.5f));

    /// <summary>
    /// Measured from the root's central pivot, so the same window spans -960 to 960 across and -540
    /// to 540 up.
    /// </summary>
    private static Rect RootRect(Canvas c, float f, Screen screen)
    {
        float w = screen.Width / f, h = screen.Height / f;
        return new Rect(-w * 0.5f, -h * 0.5f, w, h);
    }

    private void Walk(Transform t, ref WalkContext ctx, Placement placement, Rect rect, GroupEffect group, float rotation, bool isRoot)
    {
        SceneObject obj = t.Object;
        if (!obj.ActiveSelf)
        {
            // A closed widget takes no input; its drawing may linger while it fades out.
            if (ctx.HitTesting || isRoot || !ClosingProgress(obj, out float eased, out Transform? shrinking, out float endScale)) return;
            // Closing widgets can nest, so the outer one's settings are saved here and put back
            // for the siblings that follow.
            Transform? outerShrinking = ctx.Shrinking;
            float outerScale = ctx.ShrinkScale;
            ctx.Shrinking = shrinking;
            // With an end scale of 0.8 and eased at 0.5 the scale is 0.9, while the line below
            // halves the alpha.
            ctx.ShrinkScale = 1f + (endScale - 1f) * eased;
            WalkActive(t, ref ctx, placement, rect, group with { Alpha = group.Alpha * (1f - eased) }, rotation, false);
            ctx.Shrinking = outerShrinking;
            ctx.ShrinkScale = outerScale;
            return;
        }
        WalkActive(t, ref ctx, placement, rect, group, rotation, isRoot);
    }

    /// <summary>
    /// Handles an object's own graphics before its children, so children paint over their parent
    /// and win the hit test against it.
    /// </summary>
    private void WalkActive(Transform t, ref WalkContext ctx, Placement placement, Rect rect, GroupEffect group, float rotation, bool isRoot)
    {
        SceneObject obj = t.Object;
        if (!isRoot)
        {
            if (obj.GetComponent<Canvas>() is { } nested && nested.Enabled) return; // painted as its own canvas
            if (obj.GetComponent<RectTransform>() is { } rt)
            {
                Vector2 size = rt.SizeIn(rect);
                Vector3 s = t.LocalScale;
                // Scaling the placement rather than the size makes everything below shrink along
                // with this widget.
                if (ReferenceEquals(t, ctx.Shrinking)) s *= ctx.ShrinkScale;
                // Needs the parent's rectangle, so it has to come before rect is replaced by the
                // widget's own.
                placement = placement.Then(new Placement(new Vector2(s.X, s.Y), rt.PivotIn(rect)));
                // Relative to the widget's pivot: a size of 200 by 100 with pivot (0.5, 0) spans
                // -100 to 100 across and 0 to 100 up.
                rect = new Rect(-size.X * rt.Pivot.X, -size.Y * rt.Pivot.Y, size.X, size.Y);
                // Summed down the tree for the draw item only; the screen rectangle is computed
                // without it.
                rotation += t.LocalEulerAngles.Z;
            }
        }
        // Alphas multiply, so 0.5 under 0.5 gives 0.25; a group that ignores its parents starts
        // again from full alpha and gives 0.5.
        if (obj.GetComponent<CanvasGroup>() is { Enabled: true } g)
            group = g.IgnoreParentGroups ? GroupEffect.None.Under(g) : group.Under(g);

        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic graphic || !graphic.Enabled || graphic.IsDestroyed) continue;
            Rect screenRect = ToScreen(placement, rect, ctx.Scale, ctx.ScreenHeight);
            if (ctx.HitTesting)
            {
                // Overwriting earlier matches leaves the one painted last, which is the topmost.
                // Alpha and interactability are not consulted, so a fully transparent graphic can
                // still take the pointer.
                if (graphic.RaycastTarget && group.BlocksRaycasts && screenRect.Contains(ctx.Point)) ctx.Hit = graphic;
            }
            else Emit(graphic, ref ctx, placement, screenRect, group, rotation);
        }

        IReadOnlyList<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], ref ctx, placement, rect, group, rotation, false);
    }

    /// <summary>
    /// A graphic that is neither an image nor a text adds no item, though it can still be hit.
    /// </summary>
    private void Emit(Graphic graphic, ref WalkContext ctx, Placement placement, Rect screenRect, GroupEffect group, float rotation)
    {
        var color = graphic.TintedColor;
        color = color with { A = color.A * group.Alpha };
        Vector2 pivotCanvas = placement.Apply(Vector2.Zero);
        // Canvas Y grows upwards and screen Y downwards: at scale 1 and height 1080, a pivot at
        // 100 lands on 980.
        Vector2 pivot = new(pivotCanvas.X * ctx.Scale, ctx.ScreenHeight - pivotCanvas.Y * ctx.Scale);
        // Radii, ring thickness and font size follow the vertical scale alone; the absolute value
        // keeps them positive on a mirrored widget.
        float pixels = ctx.Scale * MathF.Abs(placement.Scale.Y);
        if (graphic is Image image)
        {
            drawList.Add(new UIDrawItem(UIDrawKind.Image, image, ctx.Canvas.SortOrder, screenRect, pivot, rotation, color,
                image.Shape, image.CornerRadius * pixels, image.RingThickness * pixels, image.Texture, image.FillMethod, image.FillOrigin,
                image.FillClockwise, image.FillMethod == FillMethod.None ? 1f : image.FillAmount, null, 0f, TextAlignment.UpperLeft, false, false));
        }
        else if (graphic is Text text)
        {
            drawList.Add(new UIDrawItem(UIDrawKind.Text, text, ctx.Canvas.SortOrder, screenRect, pivot, rotation, color,
                ImageShape.Rectangle, 0f, 0f, null, FillMethod.None, FillOrigin.Left, true, 1f, text.Content, text.FontSize * pixels,
                text.Alignment, text.Wrap, text.Bold));
        }
    }

    // ---- shared geometry ----

    /// <summary>The nearest canvas at or above an object.</summary>
    internal static Canvas? CanvasOf(SceneObject obj)
    {
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
            if (t.Object.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    /// <summary>The mapping from a widget's local space (from its pivot) to its canvas' space.</summary>
    internal static Placement PlacementOf(RectTransform rt, Canvas canvas)
    {
        Screen screen = Screen.Of(canvas.Engine);
        float f = canvas.ScaleFor(screen.Width, screen.Height);
        return Resolve(rt.Transform, canvas, f, screen).placement;
    }

    /// <summary>
    /// Recurses up to the canvas and composes placements on the way back, with the same arithmetic
    /// as WalkActive but without the closing shrink. A change to either layout rule must be made in
    /// both, or draw items and PlacementOf will disagree.
    /// </summary>
    private static (Placement placement, Rect rect) Resolve(Transform t, Canvas canvas, float f, Screen screen)
    {
        if (ReferenceEquals(t.Object, canvas.Object) || t.Parent is null)
            return (RootPlacement(canvas, f, screen), RootRect(canvas, f, screen));
        var (parentPlacement, parentRect) = Resolve(t.Parent, canvas, f, screen);
        RectTransform? rt = t.Object.GetComponent<RectTransform>();
        if (rt is null) return (parentPlacement, parentRect);
        Vector2 size = rt.SizeIn(parentRect);
        Vector3 s = t.LocalScale;
        return (parentPlacement.Then(new Placement(new Vector2(s.X, s.Y), rt.PivotIn(parentRect))),
            new Rect(-size.X * rt.Pivot.X, -size.Y * rt.Pivot.Y, size.X, size.Y));
    }

    internal static Rect ToScreen(Placement placement, Rect local, float scale, int screenHeight)
    {
        // A negative scale swaps the corners, so the smaller and larger coordinates are sorted out
        // before the rectangle is built. The top edge comes from max.Y: 300 at scale 2 in a 1080
        // pixel window gives 480.
        Vector2 a = placement.Apply(local.Min), b = placement.Apply(local.Max);
        Vector2 min = Vector2.Min(a, b), max = Vector2.Max(a, b);
        return new Rect(min.X * scale, screenHeight - max.Y * scale, (max.X - min.X) * scale, (max.Y - min.Y) * scale);
    }
}
