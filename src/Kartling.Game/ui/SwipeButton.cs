using Kartling.Engine;

namespace Kartling.Game;

/// <summary>The cat shop's swipe area: the row swipes only while a touch that began here stays on it.</summary>
public sealed class SwipeButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public void OnPointerDown(PointerEventData eventData) => ShopManager.instance?.SetCanSwipe(true);
    public void OnPointerUp(PointerEventData eventData) => ShopManager.instance?.SetCanSwipe(false);
    public void OnPointerExit(PointerEventData eventData) => ShopManager.instance?.SetCanSwipe(false);
    public void OnPointerEnter(PointerEventData eventData) { }
}
