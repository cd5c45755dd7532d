/*
 * Holds size overrides for one child, which LayoutUtility reads when it works out preferred and
 * flexible sizes. Each setter compares first and calls UiChanges.Layout only on a real change, so
 * writing the same value again reports nothing. LayoutUtility treats a disabled element as if it
 * were absent.
 */
namespace Kartling.Engine;

/// <summary>Sizes a layout group gives this child. A negative value means "not set".</summary>
public sealed class LayoutElement : Component
{
    [SerializeField] bool ignoreLayoutValue;
    public bool ignoreLayout { get => ignoreLayoutValue; set { if (ignoreLayoutValue != value) { ignoreLayoutValue = value; UiChanges.Layout(gameObject); } } }
    [SerializeField] float minWidthValue = -1;
    public float minWidth { get => minWidthValue; set { if (minWidthValue != value) { minWidthValue = value; UiChanges.Layout(gameObject); } } }
    [SerializeField] float minHeightValue = -1;
    public float minHeight { get => minHeightValue; set { if (minHeightValue != value) { minHeightValue = value; UiChanges.Layout(gameObject); } } }
    /// <summary>
    /// Zero counts as set here: LayoutUtility returns 0 for it, while -1 sends it on to the
    /// object's group, text or image.
    /// </summary>
    [SerializeField] float preferredWidthValue = -1;
    public float preferredWidth { get => preferredWidthValue; set { if (preferredWidthValue != value) { preferredWidthValue = value; UiChanges.Layout(gameObject); } } }
    [SerializeField] float preferredHeightValue = -1;
    public float preferredHeight { get => preferredHeightValue; set { if (preferredHeightValue != value) { preferredHeightValue = value; UiChanges.Layout(gameObject); } } }
    /// <summary>
    /// Takes effect only above zero; 0 reads the same as -1.
    /// </summary>
    [SerializeField] float flexibleWidthValue = -1;
    public float flexibleWidth { get => flexibleWidthValue; set { if (flexibleWidthValue != value) { flexibleWidthValue = value; UiChanges.Layout(gameObject); } } }
    [SerializeField] float flexibleHeightValue = -1;
    public float flexibleHeight { get => flexibleHeightValue; set { if (flexibleHeightValue != value) { flexibleHeightValue = value; UiChanges.Layout(gameObject); } } }
}
