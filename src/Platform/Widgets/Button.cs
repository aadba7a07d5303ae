using Platform.Audio;

namespace Platform.Widgets;

/// <summary>
/// A clickable widget: a press and a release over the button while it is interactable make one click,
/// which runs the click handlers in the order they were added. A handler that returns false refuses the
/// click (a purchase without the money): the button then sounds the refusal instead of the click.
/// </summary>
public sealed class Button : Widget
{
    private readonly List<Func<bool>> handlers = [];

    public Button() => RaycastTarget = true;

    public bool Interactable { get; set; } = true;

    /// <summary>Held down by the pointer (an interactable button only), wherever the pointer is now.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The pointer is over the button and nothing drawn above it catches the pointer there.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The look this button has now, decided from its input state alone.</summary>
    public ButtonState State =>
        !Interactable ? ButtonState.Disabled
        : IsPressed && IsHovered ? ButtonState.Pressed
        : IsHovered || IsPressed ? ButtonState.Hovered
        : ButtonState.Normal;

    public void AddClickHandler(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlers.Add(() =>
        {
            handler();
            return true;
        });
    }

    /// <summary>Adds a handler that says whether it accepted the click; false sounds the refusal in place of the click.</summary>
    public void AddClickHandler(Func<bool> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlers.Add(handler);
    }

    /// <summary>
    /// Clicks the button as a player would, with the click sound once the handlers have accepted it; a
    /// refused click and a button that is not interactable sound only the refusal; an inactive one does nothing.
    /// </summary>
    public void Click()
    {
        if (!Owner.ActiveInHierarchy) return;
        using Runtime.Engine.CurrentScope current = Engine.EnterCurrent();
        if (!Interactable)
        {
            Sound(accepted: false);
            return;
        }
        bool accepted = true;
        for (int i = 0; i < handlers.Count; i++)
        {
            try
            {
                accepted &= handlers[i]();
            }
            catch (Exception e)
            {
                Engine.Log.Error($"Exception in click handler of {this}: {e}");
            }
        }
        Sound(accepted);
    }

    /// <summary>The click or the refusal the game's cue table names for buttons (none before it is registered).</summary>
    private void Sound(bool accepted)
    {
        SoundCueTable? cues = Engine.Sound.Cues;
        if ((accepted ? cues?.ButtonClick : cues?.ButtonRefusal) is SoundCue cue) Engine.Sound.Play(cue);
    }
}
