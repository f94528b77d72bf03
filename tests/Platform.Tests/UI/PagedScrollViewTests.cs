/*
 * Checks a PagedScrollView through simulated drags and calls to GoToPage, reading the current
 * page, the content's offset and the reported page changes. MakePages builds the view that the
 * tests share in form: 400 x 500 around the screen centre, so a page change moves the content by
 * 400.
 */
using System.Drawing;
using Color = System.Drawing.Color;
using System.Numerics;

namespace Platform.Tests.UI;

public class PagedScrollViewTests
{
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// Builds the view and returns it with its content and a list that collects reported pages. The
    /// red channel is 40 x index, so more than 7 pages would exceed 255 and make Color.FromArgb
    /// throw.
    /// </summary>
    private static (PagedScrollView View, RectTransform Content, List<int> Reports) MakePages(UiFixture ui, int pages = 2)
    {
        var area = ui.Box("Pages", Centre, new Vector2(400, 500));
        area.SceneObject.AddComponent<RectMask>();
        var content = UiBuilder.CreateRect("Content", area.Transform);
        for (int i = 0; i < pages; i++)
            UiBuilder.CreateImage("Page" + i, content.Transform, Color.FromArgb(255, 40 * i, 100, 200));
        var view = area.SceneObject.AddComponent<PagedScrollView>();
        view.Content = content;
        var reports = new List<int>();
        // Listens before the first frame, so a report made while the view sets itself up would
        // appear in the list and fail the tests.
        view.OnPageSnapChange.AddListener(reports.Add);
        ui.Host.Step(2);
        return (view, content, reports);
    }

    [Fact]
    public void Pages_lie_side_by_side_each_the_size_of_the_view()
    {
        using var ui = new UiFixture();
        var (view, content, _) = MakePages(ui, pages: 3);
        Assert.Equal(3, view.PageCount);
        for (int i = 0; i < 3; i++)
        {
            var page = content.Transform.GetChild(i).SceneObject.GetComponent<RectTransform>()!.GetWorldRect();
            // The view's left edge is 270 - 200 = 70, so the pages start at 70, 470 and 870, the
            // last one off the screen.
            LayoutTests.AssertRect(new Rect(70 + 400 * i, 230, 400, 500), page);
        }
    }

    /// <summary>
    /// On a 400 wide page the drags are 0.1, 0.2, 0.2 backwards and 0.65 of a page.
    /// </summary>
    [Theory]
    [InlineData(-40f, 0, new int[0])]      // a short drag snaps back
    [InlineData(-80f, 1, new[] { 1 })]     // past the swipe share of a page: the next page
    [InlineData(80f, 0, new int[0])]       // nothing before the first page
    [InlineData(-260f, 1, new[] { 1 })]    // over half a page: the nearest page
    public void A_released_drag_snaps_to_a_page_and_reports_a_change_once(float dragX, int page, int[] reports)
    {
        using var ui = new UiFixture();
        var (view, content, reported) = MakePages(ui);
        ui.Drag(Centre, Centre + new Vector2(dragX, 0));
        // Gives the snap time to finish before the offset is read.
        ui.Host.StepSeconds(1f);
        Assert.Equal(page, view.CurrentPage);
        Assert.Equal(-400f * page, content.AnchoredPosition.X, 1);
        Assert.Equal(reports, reported);
    }

    [Fact]
    public void Going_to_a_page_from_code_clamps_it_and_reports_only_changes()
    {
        using var ui = new UiFixture();
        var (view, content, reported) = MakePages(ui);
        // With two pages, 5 is clamped to 1 and reported as 1. The following call asks for the
        // page already chosen and adds no report.
        view.GoToPage(5);
        view.GoToPage(1);
        ui.Host.StepSeconds(1f);
        Assert.Equal(-400f, content.AnchoredPosition.X, 1);
        view.GoToPage(0, immediate: true);
        // No frame has run since the call, so an immediate change must move the content at once.
        Assert.Equal(0f, content.AnchoredPosition.X, 1);
        Assert.Equal(new[] { 1, 0 }, reported);
    }
}
