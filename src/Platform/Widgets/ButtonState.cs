namespace Platform.Widgets;

/// <summary>What a button looks like from the pointer's point of view; the renderer draws one look per state.</summary>
public enum ButtonState : byte
{
    Normal,

    /// <summary>The pointer is over the button (or holds it while off it).</summary>
    Hovered,

    /// <summary>Held down with the pointer over it: a release now clicks.</summary>
    Pressed,

    /// <summary>Not interactable: a press only sounds the refusal.</summary>
    Disabled,
}
