/*
 * Checks that a running scene allocates no managed memory once it is warm. The single test builds
 * a canvas with a scrolling list of button rows, grids of cells, a label and a set of long tweens,
 * then runs the engine briefly so that first-time work falls outside the measurement. It then
 * reads the thread's allocation counter on both sides of a loop that steps, sets text, scrolls and
 * picks.
 */
using System.Numerics;
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;
using Xunit;

namespace Tests.Platform.Widgets;

[Collection(AllocationMeasurement.Name)]
public class AllocationTests
{
    [Fact]
    public void Steps_with_layout_groups_tweens_and_picking_allocate_nothing()
    {
        Engine engine = TestEngine.Create();
        GameObject canvas = engine.CreateRoot("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        GameObject viewport = canvas.CreateChild("viewport");
        viewport.AddComponent<RectTransform>().Set(new Vector2(0, 1), Vector2.Zero, new Vector2(300, 200));
        ScrollView view = viewport.AddComponent<ScrollView>();
        GameObject content = viewport.CreateChild("content");
        content.AddComponent<RectTransform>().Set(new Vector2(0, 1), Vector2.Zero, new Vector2(300, 10));
        var list = content.AddComponent<VerticalLayoutGroup>();
        list.FitContentHeight = true;
        list.ControlChildWidth = true;
        for (int i = 0; i < 20; i++)
        {
            GameObject row = content.CreateChild("row");
            row.AddComponent<RectTransform>().SizeDelta = new Vector2(10, 40);
            row.AddComponent<Button>();
            var cells = row.AddComponent<GridLayoutGroup>();
            cells.CellSize = new Vector2(30, 30);
            for (int j = 0; j < 4; j++) row.CreateChild("cell").AddComponent<RectTransform>();
        }
        var label = canvas.CreateChild("label").AddComponent<Label>();
        label.Owner.AddComponent<RectTransform>();
        for (int i = 0; i < 10; i++)
        {
            GameObject obj = engine.CreateRoot($"n{i}");
            engine.Tweens.PunchScale(obj, 1f, 100f);
            engine.Tweens.MoveY(obj, 50f, 100f);
        }
        engine.Tweens.MoveY(label.Owner, 300f, 100f);
        string text = "同一个文字";
        // Warm-up: this run and the pick after it let first-use costs happen before the counter is
        // read.
        engine.RunFor(0.2f);
        UiRaycaster.FindTopmost(engine, new Vector2(10, 700));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            engine.Step();
            label.Text = text;
            view.ScrollWheel(-1);
            UiRaycaster.FindTopmost(engine, new Vector2(10, 700));
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Ten objects with two tweens each plus the label's one make 21. Finding them still active
        // shows that the measured steps had tweens to advance.
        Assert.Equal(21, engine.Tweens.ActiveCount);
    }
}
