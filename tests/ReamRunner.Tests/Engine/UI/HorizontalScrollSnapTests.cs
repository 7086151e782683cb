/*
 * Tests a pager that slides its pages sideways and settles on one of them after a drag or a call.
 * The constructor builds a viewport with three pages, a tile button on each and one toggle per
 * page, then runs the world so that the layout is in place. Page changes are collected in
 * _changes. Input is given in screen pixels while ContentX is in canvas units, two to the pixel in
 * the starting window, and it goes negative as later pages come into view.
 */
namespace ReamRunner.Tests.Engine.UI;

// 540×960 window: the full-screen pager's page is 1080 canvas units, 540 pixels.
public class HorizontalScrollSnapTests : IDisposable
{
    private const int Pages = 3;
    private const float PagePixels = 540;
    private readonly TestWorld _t = new();
    private readonly HorizontalScrollSnap _pager;
    private readonly List<int> _changes = new();
    private readonly List<Toggle> _marks = new();
    private readonly List<Button> _tiles = new();

    public HorizontalScrollSnapTests()
    {
        var canvas = _t.Canvas();
        var viewport = UiTestExtensions.FullScreenImage(canvas.Transform, "viewport");
        viewport.GameObject.AddComponent<Mask>();
        var content = UIFactory.CreateRect("pages", viewport.Transform);
        var pagination = UIFactory.CreateRect("pagination", canvas.Transform);
        for (int i = 0; i < Pages; i++)
        {
            var page = UIFactory.CreateRect($"page{i}", content);
            var tile = UiTestExtensions.ImageAt(page, $"tile{i}", new Vector2(540, 960), new Vector2(300, 300));
            _tiles.Add(tile.GameObject.AddComponent<Button>());
            _marks.Add(UIFactory.Create<Toggle>($"mark{i}", pagination));
        }
        _pager = viewport.GameObject.AddComponent<HorizontalScrollSnap>(p =>
        {
            p.content = content;
            p.pagination = pagination;
        });
        // Subscribed before the world first runs, so a change reported by the initial layout would
        // show up in _changes; the tests expect none.
        _pager.OnPageChanged.Subscribe(_changes.Add);
        _t.AdvanceFrames();
    }

    public void Dispose() => _t.Dispose();

    private float ContentX => _pager.content!.anchoredPosition.X;

    /// <summary>
    /// Drags from the middle of the window, then waits a second so that the settling slide is over
    /// when the caller checks. A negative distance moves towards later pages.
    /// </summary>
    private void Swipe(float pixels)
    {
        _t.Drag(new Vector2(270, 480), new Vector2(270 + pixels, 480), steps: 8);
        _t.AdvanceSeconds(1);
    }

    [Fact]
    public void Pages_are_laid_side_by_side_one_viewport_wide()
    {
        Assert.Equal(0, _pager.CurrentPage);
        Assert.Equal(Pages, _pager.PageCount);
        for (int i = 0; i < Pages; i++)
            Assert.Equal(new RectF(i * PagePixels, 0, PagePixels, 960), ((RectTransform)_pager.content!.GetChild(i)).ScreenRect);
        Assert.True(_marks[0].isOn);
    }

    [Theory]
    [InlineData(-216, 1)]   // 40 % of a page: the next page
    [InlineData(-81, 0)]    // 15 %: springs back
    [InlineData(-119, 1)]   // 22 %: past the swipe threshold
    [InlineData(-864, 2)]   // 1.6 pages: the nearest
    [InlineData(-2000, 2)]  // beyond the last page
    [InlineData(300, 0)]    // before the first page
    public void Release_settles_on_a_page(float pixels, int expected)
    {
        Swipe(pixels);
        Assert.Equal(expected, _pager.CurrentPage);
        Assert.False(_pager.IsSettling);
        Assert.Equal(-expected * 1080f, ContentX);
        // A swipe from page 0 to page 2 reports 2 alone, not the page passed on the way, and a
        // swipe that springs back reports nothing.
        Assert.Equal(expected == 0 ? [] : [expected], _changes);
        for (int i = 0; i < Pages; i++) Assert.Equal(i == expected, _marks[i].isOn);
    }

    [Fact]
    public void Pages_follow_the_finger_while_dragging()
    {
        _t.PressAt(270, 480);
        _t.MoveTo(250, 480);
        // The finger has moved 100 pixels since the press, and the content has followed all of it,
        // including the first short move of 20.
        _t.MoveTo(170, 480);
        Assert.Equal(-200f, ContentX); // 100 pixels = 200 units
        _t.Release();
        _t.AdvanceSeconds(1);
        // 100 of 540 pixels are about 19 %, too little to turn the page, so it springs back.
        Assert.Equal(0f, ContentX);
    }

    [Fact]
    public void Going_to_a_page_is_clamped_and_reported_once_per_change()
    {
        _pager.GoToScreen(2);
        // Already on its way to the last page, so this changes nothing and adds no entry to
        // _changes.
        _pager.NextScreen();
        _t.AdvanceFrames(3);
        Assert.True(_pager.IsSettling);
        _t.AdvanceSeconds(1);
        Assert.Equal(-2160f, ContentX);
        _pager.PreviousScreen();
        // Page 1 has been reported as soon as it was asked for, even though this call cuts its
        // slide short. The -4 is clamped to 0, and the content jumps there without a frame
        // passing.
        _pager.GoToScreen(-4, immediate: true);
        Assert.Equal(0f, ContentX);
        Assert.Equal([2, 1, 0], _changes);
    }

    [Fact]
    public void Switching_horizontal_scrolling_off_leaves_the_page()
    {
        _pager.horizontal = false;
        // 400 pixels are about 74 % of a page, which would turn it if horizontal were on.
        Swipe(-400);
        Assert.Equal(0, _pager.CurrentPage);
        Assert.Equal(0f, ContentX);
    }

    [Fact]
    public void A_tap_on_a_tile_clicks_it_and_a_swipe_over_it_does_not()
    {
        int clicks = 0;
        _tiles[0].onClick.Subscribe(_ => clicks++);
        _t.TapAt(270, 480);
        Assert.Equal(1, clicks);
        // The press lands on the same tile as the tap did, but the movement turns it into a drag,
        // so the release is no click.
        Swipe(-300);
        Assert.Equal(1, clicks);
        Assert.Equal(1, _pager.CurrentPage);
    }

    [Fact]
    public void Tiles_on_other_pages_are_clipped_by_the_viewport()
    {
        int clicks = 0;
        _tiles[1].onClick.Subscribe(_ => clicks++);
        // Both tiles sit at the centre of their page, so the same screen point meets tile 0 now
        // and tile 1 once its page is in view.
        Assert.Equal(_tiles[0].GameObject, _t.World.UiEvents.Raycast(new Vector2(270, 480)));
        _pager.GoToScreen(1, immediate: true);
        _t.TapAt(270, 480);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Adding_a_page_or_resizing_the_window_lays_the_pages_out_again()
    {
        _pager.GoToScreen(2, immediate: true);
        var extra = UIFactory.CreateRect("page3", _pager.content);
        _t.SetScreen(1920, 1080);
        _t.AdvanceFrames();
        // In a 1920×1080 window one canvas unit is 0.5625 pixels, so a page as wide as the window
        // measures about 3413 units. Page 2 must stay in view, which puts the content at -2 of
        // these widths.
        float pageUnits = 1920 / 0.5625f;
        Assert.Equal(4, _pager.PageCount);
        Assert.Equal(3 * pageUnits, extra.anchoredPosition.X, 2);
        Assert.Equal(-2 * pageUnits, ContentX, 2);
        Assert.Equal(new RectF(0, 0, 1920, 1080), ((RectTransform)_pager.content!.GetChild(2)).ScreenRect);
    }
}
