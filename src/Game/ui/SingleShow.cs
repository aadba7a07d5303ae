using Platform.Scene;
using Platform.Widgets;

namespace Game.Ui;

/// <summary>
/// One row or card of a list panel, or a plain holder of widgets: lists filled in the scene or the
/// row template. The subclasses initialise it on their first refresh.
/// </summary>
public class SingleShow : Behaviour
{
    public List<Label> UITexts = [];
    public List<Image> UIImages = [];
    public List<GameObject> UIObjects = [];
    public List<Slider> UISliders = [];
    public List<Label> SliderTexts = [];
    public List<Button> UIButtons = [];
    public bool isInitialized;

    /// <summary>Writers of <see cref="UITexts"/>, same order; made by <see cref="Initialize"/>.</summary>
    protected PolledText[] Texts { get; private set; } = [];

    /// <summary>Writers of <see cref="SliderTexts"/>, same order; made by <see cref="Initialize"/>.</summary>
    protected PolledText[] SliderWriters { get; private set; } = [];

    /// <summary>Builds <see cref="SliderTexts"/>: for each slider, the first text label among its children.</summary>
    protected void Initialize()
    {
        SliderTexts = SliderLabels(UISliders);
        Texts = Writers(UITexts);
        SliderWriters = Writers(SliderTexts);
        isInitialized = true;
    }

    internal static List<Label> SliderLabels(List<Slider> sliders)
    {
        var labels = new List<Label>(sliders.Count);
        foreach (Slider slider in sliders)
            foreach (GameObject child in slider.Owner.Children)
                if (child.GetComponentInChildren<Label>(includeInactive: true) is Label label)
                {
                    labels.Add(label);
                    break;
                }
        return labels;
    }

    internal static PolledText[] Writers(List<Label> labels)
    {
        var writers = new PolledText[labels.Count];
        for (int i = 0; i < labels.Count; i++) writers[i] = new PolledText(labels[i]);
        return writers;
    }
}
