/*
 * Drives UISelectRoleDragView through the begin, move and end of one horizontal drag and checks
 * which direction numbers its two callbacks hand out. The handlers are called directly on a bare
 * component, so no pointer input or game entry takes part.
 */
using System.Numerics;
using Corvel.Screens;
using Corvel.Tests.Harness;

namespace Corvel.Tests.Screens.Shop;

public sealed class DragViewTests
{
    [Theory]
    // Start x, current x, reported while dragging, reported at the end (-1: nothing).
    [InlineData(100f, 98f, 0, -1)]
    [InlineData(100f, 79f, 0, 0)]
    [InlineData(100f, 121f, 1, 1)]
    [InlineData(100f, 110f, 1, -1)]
    [InlineData(100f, 99.5f, -1, -1)]
    [InlineData(100f, 100f, -1, -1)]
    public void The_drag_area_reports_the_direction_past_its_thresholds(float from, float to, int during, int atEnd)
    {
        using var game = new GameHarness(entry: false);
        var view = new SceneObject("Drag").AddComponent<UISelectRoleDragView>();
        var dragging = new List<int>();
        var completed = new List<int>();
        view.OnDraging = dragging.Add;
        view.OnDragComplete = completed.Add;

        view.OnBeginDrag(new PointerEventData { Position = new Vector2(from, 50f) });
        view.OnDrag(new PointerEventData { Position = new Vector2(to, 50f) });
        view.OnEndDrag(new PointerEventData { Position = new Vector2(to, 50f) });

        // A negative expectation means an empty list: 100 to 110 gives [1] while dragging and
        // nothing at the end, where only the 21-unit moves report.
        Assert.Equal(during < 0 ? [] : new[] { during }, dragging);
        Assert.Equal(atEnd < 0 ? [] : new[] { atEnd }, completed);
        SceneObject.DestroyImmediate(view.SceneObject);
        Assert.Null(view.OnDragComplete);
    }
}
