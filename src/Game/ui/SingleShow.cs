using Platform.Scene;
using Platform.Widgets;

namespace Game.Ui;

/// <summary>
/// One row or card of a list panel, or a plain holder of widgets: lists filled in the scene or the
/// row template. The subclasses initialise it on their first refresh and read the lists through a
/// typed view resolved then.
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

    /// <summary>Builds <see cref="SliderTexts"/> (for each slider, the first text label among its children), then the row's view.</summary>
    protected void Initialize()
    {
        SliderTexts = SliderLabels(UISliders);
        BuildView();
        isInitialized = true;
    }

    /// <summary>Resolves the subclass's typed view over the lists, once; throws naming a role the lists lack.</summary>
    protected virtual void BuildView() { }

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
