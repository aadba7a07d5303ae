namespace Platform.Widgets;

/// <summary>
/// A clickable widget: a press and a release over the button while it is interactable make one click,
/// which runs the click handlers in the order they were added.
/// </summary>
public sealed class Button : Widget
{
    private readonly List<Action> handlers = [];

    public Button() => RaycastTarget = true;

    public bool Interactable { get; set; } = true;

    public bool IsPressed { get; internal set; }

    public void AddClickHandler(Action handler) => handlers.Add(handler);

    /// <summary>Clicks the button as a player would; nothing happens when it is not interactable or not active.</summary>
    public void Click()
    {
        if (!Interactable || !Owner.ActiveInHierarchy) return;
        for (int i = 0; i < handlers.Count; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception e)
            {
                Engine.Log.Write($"Exception in click handler of {this}: {e}");
            }
        }
    }
}
