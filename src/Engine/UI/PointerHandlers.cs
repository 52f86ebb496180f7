namespace Curbside.Engine.UI;

// Components implement these to hear the pointer. The UI system calls them in the early-update phase, on the
// top-most UI object under the pointer or the nearest parent that implements the interface.

/// <summary>The pointer entered the object's rectangle (or a child's).</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }

/// <summary>The pointer left the object's rectangle.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }

/// <summary>A button went down over the object.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>The button pressed on this object went up (wherever the pointer is now).</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Pressed and released over the same object, without the press turning into someone else's drag.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>A drag handler was found under a press; it may switch off the drag threshold.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }

/// <summary>The pointer moved past the drag threshold while pressed.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

/// <summary>The pointer moved during a drag.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

/// <summary>The button went up after a drag.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>The wheel turned over the object.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }
