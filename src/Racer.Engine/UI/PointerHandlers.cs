namespace Racer.Engine.UI;

// Components implement these to hear the pointer. The UI system sends each event to the nearest
// object at or above the hit element that has a component with the interface, and to every such
// component on that object.

/// <summary>The pointer moved onto the element.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

/// <summary>The pointer left the element.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>The pointer button went down over the element.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>The pointer button came up after going down on the element.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>The pointer went down and up on the element without dragging.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>The pointer moved with the button held after going down on the element.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEventData e) { }
    void OnDrag(PointerEventData e);
    void OnEndDrag(PointerEventData e) { }
}

/// <summary>The wheel turned over the element.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>The submit key was pressed while the element had the focus.</summary>
public interface ISubmitHandler { void OnSubmit(); }
