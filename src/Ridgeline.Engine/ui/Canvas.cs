using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// The user-interface canvas: 1280 x 720 reference units, origin top left, y down, scaled
/// to the window with its aspect kept (bars fill the rest). Widgets are components whose
/// object's world position is their centre in canvas units. It turns pointer input into
/// hover and press looks, button clicks and drag events for the widget under the pointer.
/// </summary>
public sealed class Canvas
{
    /// <summary>Reference width in canvas units.</summary>
    public const float ReferenceWidth = 1280f;

    /// <summary>Reference height in canvas units.</summary>
    public const float ReferenceHeight = 720f;

    /// <summary>Pointer travel (canvas units) after a press that starts a drag.</summary>
    public const float DragThreshold = 3f;

    private readonly World world;
    private readonly PointerEvent pointerEvent = new();
    private UiElement? hoverTarget;
    private UiElement? pressTarget;
    private SceneObject? dragObject;
    private bool dragging;
    private Vector2 pressPosition;
    private Vector2 lastPointer;
    private UiElement? hitScratch;
    private UiElement? clicked;
    private Button? focused;
    private bool keyMode;
    private Vector2 focusPointer;
    private readonly List<Button> reachable = new();
    // Every panel that shows now, kept by the panels themselves.
    internal readonly List<Panel> livePanels = new();
    // Every button with a shortcut that shows now, kept by the buttons themselves.
    internal readonly List<Button> shortcutButtons = new();

    internal Canvas(World world)
    {
        this.world = world;
        SetScreenSize(1280, 720);
    }

    /// <summary>Window width in pixels.</summary>
    public int ScreenWidth { get; private set; }

    /// <summary>Window height in pixels.</summary>
    public int ScreenHeight { get; private set; }

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale { get; private set; }

    /// <summary>Where canvas (0, 0) lands in the window, in pixels.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>
    /// Canvas units of window beyond 1280 x 720, across and down (half on each side): room a
    /// window wider or taller than 16:9 leaves round the centred canvas. Zero at 16:9.
    /// </summary>
    public Vector2 Spare => new(MathF.Max(0f, ScreenWidth / Scale - ReferenceWidth), MathF.Max(0f, ScreenHeight / Scale - ReferenceHeight));

    /// <summary>The widget the pointer is over (one that takes pointer events), or null.</summary>
    public UiElement? Hovered => hoverTarget;

    /// <summary>The widget the pointer went down on and is still held over, or null.</summary>
    public UiElement? Pressed => pressTarget;

    /// <summary>The widget pressed and let go over itself this frame (a click or a tap), or null.</summary>
    public UiElement? Clicked => clicked;

    /// <summary>The object receiving drag events now, or null.</summary>
    public SceneObject? Dragged => dragging ? dragObject : null;

    /// <summary>
    /// The button the keys or the gamepad have moved to, which Submit presses; null until
    /// one of them moves, and again once the pointer moves, so a mouse player never sees it.
    /// </summary>
    public Button? Focused => focused;

    /// <summary>
    /// When true, the keys and the gamepad move among buttons only while a modal panel shows
    /// (in play the same keys walk and the cards are what they must reach), and Cancel is left
    /// to the game. Every scene load sets it back to false.
    /// </summary>
    public bool NavigateOnlyInModals { get; set; }

    /// <summary>
    /// True while a widget takes the keys itself (a key being rebound): they move no focus and
    /// press nothing. Every scene load sets it back to false.
    /// </summary>
    public bool KeysTaken { get; set; }

    /// <summary>Tells the canvas the window's size; the front-end calls it on every resize.</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        Scale = MathF.Min(ScreenWidth / ReferenceWidth, ScreenHeight / ReferenceHeight);
        Offset = new Vector2((ScreenWidth - ReferenceWidth * Scale) * 0.5f, (ScreenHeight - ReferenceHeight * Scale) * 0.5f);
    }

    /// <summary>A window pixel to canvas units (points in the bars lie outside 0..1280 x 0..720).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - Offset) / Scale;

    /// <summary>Canvas units to a window pixel.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * Scale + Offset;

    /// <summary>The topmost active widget under a canvas point that takes pointer events, or null.</summary>
    public UiElement? HitTest(Vector2 canvasPoint)
    {
        hitScratch = null;
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) HitWalk(roots[i], canvasPoint);
        return hitScratch;
    }

    /// <summary>True when an active modal panel shows, so gameplay gives the cursor back.</summary>
    public bool ModalOpen
    {
        get
        {
            foreach (var panel in livePanels)
                if (panel.Modal) return true;
            return false;
        }
    }

    internal void ProcessPointer(Input input)
    {
        var p = input.PointerPosition;
        clicked = null;
        if (pressTarget != null && !pressTarget.IsLive) pressTarget = null;
        if (dragObject != null && !dragObject.Active)
        {
            dragObject = null;
            dragging = false;
        }
        if (input.PointerCaptured)
        {
            // The hidden cursor drifts with every turn of the view: it points at nothing, and a
            // press or drag that was going on when play took the pointer ends here unclicked.
            hoverTarget = null;
            if (dragging && dragObject != null) Deliver(dragObject, DragPhase.End, p, Vector2.Zero);
            pressTarget = null;
            dragObject = null;
            dragging = false;
            return;
        }

        var hit = HitTest(p);
        hoverTarget = hit;
        const PointerButton left = PointerButton.Left;
        var wasHeld = input.WasPointerHeld(left);
        var heldNow = input.IsPointerHeldNow(left);
        var down = input.GetPointerDown(left);
        var up = input.GetPointerUp(left);
        // Presses and releases alternate, so what was held before, what is held now and which
        // events came give their order: a click quicker than a frame is a press and a release
        // in this one frame, and a second click while the first was held ends the first.
        if (wasHeld && up) Release(p, hit);
        if (down)
        {
            Press(p, hit);
            if (up && !heldNow) Release(p, hit);
            else if (up && !wasHeld && heldNow)
            {
                // Press, release, press again: the first is a whole click.
                Release(p, hit);
                Press(p, hit);
            }
        }
        if (heldNow) Move(p);
        // A press that began on a widget stays the canvas's until it is let go, so a quick
        // flick off a button never reaches play as a press of its own.
        input.PointerOverUi |= hit != null || dragging || pressTarget != null;
    }

    /// <summary>
    /// Moves the focus to <paramref name="button"/> (a choice's next step, say) while the keys
    /// or the gamepad are in use; with the pointer in use it does nothing, so nothing shows.
    /// </summary>
    public void FocusIfKeys(Button button)
    {
        if (keyMode) focused = button;
    }

    /// <summary>
    /// A new scene: the focus goes to its first button (if the keys were in use) and the keys
    /// navigate everywhere again.
    /// </summary>
    internal void ResetForScene()
    {
        focused = null;
        NavigateOnlyInModals = false;
        KeysTaken = false;
    }

    // The arrow keys and the gamepad's pad or left stick move the focus to the nearest button
    // that way; Submit (Enter, the gamepad's bottom button) presses it. Once they have moved,
    // each new screen's first button takes the focus, until the pointer moves again.
    // Runs after the named buttons have read this frame's keys.
    internal void Navigate(Input input)
    {
        if (PressShortcut(input)) return;
        if (input.PointerCaptured)
        {
            focused = null;
            keyMode = false;
            return;
        }
        var pointer = input.PointerPosition;
        if (keyMode && pointer != focusPointer)
        {
            keyMode = false;
            focused = null;
        }
        if (KeysTaken) return;
        // Outside play, Cancel presses the screen's Back or Close, for the mouse player too.
        if (!NavigateOnlyInModals && input.GetButtonDown(Input.CancelButton) && PressCancel(input)) return;
        var step = NavigationStep(input);
        // Alt+Enter is the window's own (full screen), not a press.
        var submit = input.GetButtonDown(Input.SubmitButton) && !input.GetKey(Key.LeftAlt) && !input.GetKey(Key.RightAlt);
        if (!keyMode && step == Vector2.Zero && !submit) return;
        // Most frames nothing is pressed and the focus still shows: nothing to look for.
        if (step == Vector2.Zero && !submit && focused != null && CanReach(focused, input)) return;
        FindReachable(input);
        if (focused != null && !reachable.Contains(focused)) focused = null;
        focusPointer = pointer;
        if (!keyMode)
        {
            keyMode = true;
            focused = reachable.Count > 0 ? FirstFocus() : null;
            // A card that names its answer (Resume, Accept, Close) takes it from the first Enter.
            // Elsewhere the first press only shows where the focus is, so nothing unseen gets
            // pressed.
            if (submit && focused is { FocusFirst: true } && input.ModalShowing && focused.Click()) clicked = focused;
            return;
        }
        if (reachable.Count == 0) return;
        if (focused == null)
        {
            focused = FirstFocus();
            return;
        }
        if (step != Vector2.Zero) focused = Nearest(focused, step) ?? focused;
        else if (submit && focused.Click()) clicked = focused;
    }

    /// <summary>
    /// Presses the Back or Close of what shows on top (a card's own, when a card shows), as
    /// Cancel does in the menus; in play the game calls it for Esc on a card. False when
    /// nothing on top has one that can be pressed now.
    /// </summary>
    public bool PressCancel() => PressCancel(world.Input);

    private bool PressCancel(Input input)
    {
        FindReachable(input);
        for (var i = reachable.Count - 1; i >= 0; i--)
        {
            if (!reachable[i].Cancels) continue;
            if (!reachable[i].Click()) return false;
            clicked = reachable[i];
            return true;
        }
        return false;
    }

    // A button's own key presses it at once, wherever the focus and the pointer are, while it
    // is on top at its centre (no card over it). That press is the frame's only one, so Submit
    // as a shortcut never also presses the focused button.
    private bool PressShortcut(Input input)
    {
        if (shortcutButtons.Count == 0 || KeysTaken) return false;
        // With Alt held a key is the window's (Alt+Enter is full screen), not a press.
        if (input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt)) return false;
        for (var i = shortcutButtons.Count - 1; i >= 0; i--)
        {
            var b = shortcutButtons[i];
            if (!b.Interactable || !input.GetButtonDown(b.Shortcut!) || HitTest(b.Center) != b) continue;
            if (b.Click()) clicked = b;
            return true;
        }
        return false;
    }

    private static Vector2 NavigationStep(Input input)
    {
        if (input.GetKeyDown(Key.Up) || input.GetGamepadButtonDown(GamepadButton.DpadUp)) return new Vector2(0f, -1f);
        if (input.GetKeyDown(Key.Down) || input.GetGamepadButtonDown(GamepadButton.DpadDown)) return new Vector2(0f, 1f);
        if (input.GetKeyDown(Key.Left) || input.GetGamepadButtonDown(GamepadButton.DpadLeft)) return new Vector2(-1f, 0f);
        if (input.GetKeyDown(Key.Right) || input.GetGamepadButtonDown(GamepadButton.DpadRight)) return new Vector2(1f, 0f);
        return input.StickStep();
    }

    // Buttons a click could reach now: live, interactable, and on top at their own centre
    // (so nothing under a modal card or behind another widget). Whether a modal shows is the
    // input's reading of this frame, taken just before it handed the canvas the pointer.
    private void FindReachable(Input input)
    {
        reachable.Clear();
        if (NavigateOnlyInModals && !input.ModalShowing) return;
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) CollectButtons(roots[i]);
        for (var i = reachable.Count - 1; i >= 0; i--)
            if (HitTest(reachable[i].Center) != reachable[i]) reachable.RemoveAt(i);
    }

    private bool CanReach(Button b, Input input) =>
        b.IsLive && b.Interactable && (!NavigateOnlyInModals || input.ModalShowing) && HitTest(b.Center) == b;

    private void CollectButtons(SceneObject obj)
    {
        if (!obj.Active) return;
        var comps = obj.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Button { IsLive: true, Interactable: true } b) reachable.Add(b);
        var children = obj.children;
        for (var i = 0; i < children.Count; i++) CollectButtons(children[i]);
    }

    // The topmost button marked first, else the one nearest the middle of the screen (a
    // corner is where Back buttons sit).
    private Button FirstFocus()
    {
        for (var i = reachable.Count - 1; i >= 0; i--)
            if (reachable[i].FocusFirst) return reachable[i];
        var middle = new Vector2(ReferenceWidth / 2f, ReferenceHeight / 2f);
        var best = reachable[0];
        foreach (var b in reachable)
            if (Vector2.DistanceSquared(b.Center, middle) < Vector2.DistanceSquared(best.Center, middle)) best = b;
        return best;
    }

    // The button that lies that way and is nearest, sideways distance counting double, so the
    // focus keeps to its row or column. Distances are between the buttons' edges, not their
    // centres: the buttons under a wide one (Shop and Inventory under PLAY) lie in its column,
    // and a wide one that also reaches past this one's near side (PLAY over Shop) is not "to
    // the right" of it. One more to the side than ahead is taken only when nothing lies within
    // that cone, and one that overlaps this one along the way only when nothing else lies
    // ahead; of two as near, the earlier in the scene. Null when nothing lies ahead at all.
    private Button? Nearest(Button from, Vector2 direction)
    {
        Button? best = null;
        var bestTier = int.MaxValue;
        var bestScore = float.MaxValue;
        var bestOffset = float.MaxValue;
        var c = from.Center;
        var side = new Vector2(-direction.Y, direction.X);
        var fromAlong = Extent(from, direction);
        var fromAcross = Extent(from, side);
        foreach (var b in reachable)
        {
            if (b == from) continue;
            var d = b.Center - c;
            var ahead = Vector2.Dot(d, direction);
            if (ahead <= 1f) continue;
            var offset = MathF.Abs(Vector2.Dot(d, side));
            var across = MathF.Max(0f, offset - fromAcross - Extent(b, side));
            var gap = ahead - fromAlong - Extent(b, direction);
            var tier = gap < -1f ? 2 : across <= ahead ? 0 : 1;
            var score = MathF.Max(0f, gap) + 2f * across;
            if (tier > bestTier) continue;
            if (tier < bestTier || score < bestScore || (score == bestScore && offset < bestOffset))
            {
                bestTier = tier;
                bestScore = score;
                bestOffset = offset;
                best = b;
            }
        }
        return best;
    }

    // Half a button's size along a direction.
    private static float Extent(Button b, Vector2 direction) => MathF.Abs(Vector2.Dot(b.Size, direction)) * 0.5f;

    private void Press(Vector2 p, UiElement? hit)
    {
        pressTarget = hit;
        pressPosition = p;
        lastPointer = p;
        dragObject = hit != null ? FindDragObject(hit.Object) : null;
        dragging = false;
    }

    private void Move(Vector2 p)
    {
        if (pressTarget == null && dragObject == null) return;
        if (dragObject != null && !dragging && Vector2.Distance(p, pressPosition) >= DragThreshold)
        {
            // The travel up to the threshold arrives as the first drag event, so nothing is lost.
            dragging = true;
            Deliver(dragObject, DragPhase.Begin, p, Vector2.Zero);
        }
        if (dragging && p != lastPointer)
        {
            Deliver(dragObject!, DragPhase.Drag, p, p - lastPointer);
            lastPointer = p;
        }
    }

    private void Release(Vector2 p, UiElement? hit)
    {
        var pressed = pressTarget;
        var wasDragging = dragging;
        if (dragging && dragObject != null) Deliver(dragObject, DragPhase.End, p, p - lastPointer);
        pressTarget = null;
        dragObject = null;
        dragging = false;
        // A drag is not a click: the button under a dragged finger stays put.
        if (wasDragging || pressed == null || pressed != hit) return;
        clicked = pressed;
        if (pressed is Button button) button.Click();
    }

    private void HitWalk(SceneObject obj, Vector2 p)
    {
        if (!obj.Active) return;
        var comps = obj.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UiElement e && e.IsLive && e.TakesPointer && e.Contains(p)) hitScratch = e;
        var children = obj.children;
        for (var i = 0; i < children.Count; i++) HitWalk(children[i], p);
    }

    private static SceneObject? FindDragObject(SceneObject start)
    {
        for (var o = start; o != null; o = o.Parent)
        {
            var comps = o.components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is IDragHandler && comps[i].IsLive) return o;
        }
        return null;
    }

    private void Deliver(SceneObject target, DragPhase phase, Vector2 position, Vector2 delta)
    {
        pointerEvent.Position = position;
        pointerEvent.ScreenPosition = CanvasToScreen(position);
        pointerEvent.Delta = delta;
        pointerEvent.PressPosition = pressPosition;
        var comps = target.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IDragHandler h || !comps[i].IsLive) continue;
            try
            {
                switch (phase)
                {
                    case DragPhase.Begin: h.OnBeginDrag(pointerEvent); break;
                    case DragPhase.Drag: h.OnDrag(pointerEvent); break;
                    default: h.OnEndDrag(pointerEvent); break;
                }
            }
            catch (Exception ex)
            {
                world.ReportError(comps[i], $"drag {phase}", ex);
            }
        }
    }

    private enum DragPhase
    {
        Begin,
        Drag,
        End,
    }
}

/// <summary>The pointer as a drag event sees it. One instance is reused for every event: copy what you keep.</summary>
public sealed class PointerEvent
{
    /// <summary>The pointer in canvas units.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>The pointer in window pixels.</summary>
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Motion since the last event, in canvas units.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down, in canvas units.</summary>
    public Vector2 PressPosition { get; internal set; }
}

/// <summary>
/// A component that takes drag events. The canvas delivers them to every such component
/// on the object under the pointer (or its nearest parent that has one).
/// </summary>
public interface IDragHandler
{
    /// <summary>The pointer went down here and moved past the drag threshold.</summary>
    void OnBeginDrag(PointerEvent e) { }

    /// <summary>The pointer moved while dragging.</summary>
    void OnDrag(PointerEvent e) { }

    /// <summary>The pointer was released after a drag.</summary>
    void OnEndDrag(PointerEvent e) { }
}
