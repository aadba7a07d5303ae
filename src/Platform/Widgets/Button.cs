using Platform.Audio;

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

    /// <summary>
    /// Clicks the button as a player would, with the click sound; a button that is not interactable only
    /// sounds the refusal, and an inactive one does nothing.
    /// </summary>
    public void Click()
    {
        if (!Owner.ActiveInHierarchy) return;
        if (!Interactable)
        {
            Engine.Sound.Play(SoundCue.RefusedClick);
            return;
        }
        Engine.Sound.Play(SoundCue.ButtonClick);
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
