/*
 * Route compares the pointer with the state kept from earlier calls and sends the resulting
 * events. It refreshes the shared event data, hit-tests, updates the hover, then handles the
 * button through Press, Hold and Release, and sends the wheel last. Press fixes the targets that
 * Hold and Release use until the button comes up. Reset forgets the hover and any press without
 * telling the handlers.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Input;

namespace Racer.Engine.UI;

// Turns the pointer's position and button into enter/exit, down/up, click, drag and wheel events.
internal sealed class PointerRouter
{
    /// <summary>
    /// One instance serves every event, so a handler that keeps the reference will see its values
    /// change on the next Route.
    /// </summary>
    private readonly PointerEventData data = new();
    private SceneObject? hovered;
    private SceneObject? pressed;
    private SceneObject? clickTarget;
    private SceneObject? dragTarget;
    private bool eligibleForClick;
    private bool down;
    private bool pointerKnown;
    private Vector2 lastPosition;

    public void Route(UiSystem ui, InputState input)
    {
        var position = input.PointerPosition;
        // The first call has no earlier position, so it reports no movement instead of a jump from
        // the origin.
        data.Delta = pointerKnown ? position - lastPosition : Vector2.Zero;
        data.Position = position;
        data.ScrollDelta = input.ScrollDelta;
        data.Used = false;
        lastPosition = position;
        pointerKnown = true;

        var hit = ui.HitTestWalked(position);
        data.HitObject = hit;
        UpdateHover(hit);

        bool held = input.GetButton(ui.PointerButton);
        if (input.GetButtonDown(ui.PointerButton)) Press(ui, hit);
        else if (down && held) Hold(ui);
        // Not an else branch: if the button went down and is already up in the same call, Press
        // and Release both run and the click still counts.
        if (down && !held) Release(hit);

        // The wheel goes to the nearest scroll handler, and on outwards until one uses it.
        for (var from = data.ScrollDelta != 0f ? hit : null; from is not null;)
        {
            var target = UiSystem.HandlerObject<IScrollHandler>(from);
            if (target is null) break;
            Send<IScrollHandler>(target, data, static (h, d) => h.OnScroll(d));
            if (data.Used) break;
            // Continues above the object that declined, so an inner view that cannot scroll hands
            // the wheel to an outer one.
            from = target.Transform.Parent?.Object;
        }
    }

    public void Reset()
    {
        hovered = pressed = clickTarget = dragTarget = null;
        eligibleForClick = false;
        down = false;
        data.Dragging = false;
    }

    private void UpdateHover(SceneObject? hit)
    {
        var target = hit is null ? null : UiSystem.HandlerObject<IPointerEnterHandler>(hit);
        // Compares handler objects, not hits, so moving between two children of one handler sends
        // no exit or enter.
        if (target == hovered) return;
        if (hovered.Exists()) Send<IPointerExitHandler>(hovered!, data, static (h, d) => h.OnPointerExit(d));
        hovered = target;
        if (target is not null) Send<IPointerEnterHandler>(target, data, static (h, d) => h.OnPointerEnter(d));
    }

    private void Press(UiSystem ui, SceneObject? hit)
    {
        down = true;
        data.PressPosition = data.Position;
        data.Dragging = false;
        // Each target is looked up separately, so one press can click a button and drag the scroll
        // view around it.
        pressed = hit is null ? null : UiSystem.HandlerObject<IPointerDownHandler>(hit);
        clickTarget = hit is null ? null : UiSystem.HandlerObject<IPointerClickHandler>(hit);
        dragTarget = hit is null ? null : UiSystem.HandlerObject<IDragHandler>(hit);
        eligibleForClick = true;
        // Focus moves before the down handlers run, so a handler can still change it. Pressing
        // where nothing focusable lies clears it.
        ui.Focused = hit is null ? null : FocusableAbove(hit);
        if (pressed is not null) Send<IPointerDownHandler>(pressed, data, static (h, d) => h.OnPointerDown(d));
    }

    private void Hold(UiSystem ui)
    {
        // With no drag target the press stays eligible for a click, however far the pointer moves.
        if (!dragTarget.Exists()) return;
        if (!data.Dragging)
        {
            if (Vector2.Distance(data.Position, data.PressPosition) < ui.DragThreshold) return;
            data.Dragging = true;
            // Once a drag begins, the press can no longer end as a click, even if the pointer
            // returns to its start.
            eligibleForClick = false;
            Send<IDragHandler>(dragTarget!, data, static (h, d) => h.OnBeginDrag(d));
        }
        if (data.Delta != Vector2.Zero) Send<IDragHandler>(dragTarget!, data, static (h, d) => h.OnDrag(d));
    }

    private void Release(SceneObject? hit)
    {
        if (pressed.Exists()) Send<IPointerUpHandler>(pressed!, data, static (h, d) => h.OnPointerUp(d));
        // A click needs the release to resolve to the same click handler as the press. Up is sent
        // before click, and the end of a drag comes last, while Dragging is still true.
        if (eligibleForClick && clickTarget.Exists() && hit is not null && UiSystem.HandlerObject<IPointerClickHandler>(hit) == clickTarget)
            Send<IPointerClickHandler>(clickTarget!, data, static (h, d) => h.OnPointerClick(d));
        if (data.Dragging && dragTarget.Exists()) Send<IDragHandler>(dragTarget!, data, static (h, d) => h.OnEndDrag(d));
        pressed = clickTarget = dragTarget = null;
        eligibleForClick = false;
        down = false;
        data.Dragging = false;
    }

    private static Selectable? FocusableAbove(SceneObject hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var s = t.Object.GetComponent<Selectable>();
            // A selectable that is not interactable is passed over, and the search goes on to its
            // ancestors.
            if (s is not null && s.IsInteractable) return s;
        }
        return null;
    }

    // Walks the live component list: components leave it only at the end of the frame, and one a handler adds
    // waits for the next event. Handlers are static lambdas, so sending makes no garbage.
    private static void Send<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var components = target.Components;
        // The starting count leaves out components added by a handler; the live count guards the
        // index if the list gets shorter.
        for (int i = 0, count = components.Count; i < count && i < components.Count; i++)
        {
            // Checked just before each call, because an earlier handler may have disabled this
            // component.
            if (components[i] is not T handler || !components[i].IsActiveAndEnabled) continue;
            // Caught per handler, so one failure is logged and the remaining handlers still get
            // the event.
            try { call(handler, data); }
            catch (Exception e) { Diagnostics.Log.Exception(e, $"UI handler on {target} failed"); }
        }
    }
}
