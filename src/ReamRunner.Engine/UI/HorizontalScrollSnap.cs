using System.Numerics;
using R3;

namespace ReamRunner.Engine.UI;

/// <summary>
/// A horizontal pager. It sits on the viewport (the width of one page; add a <see cref="Mask"/>
/// to hide the neighbours); the active children of <see cref="content"/> are the pages, laid out
/// side by side one viewport wide. A drag moves the pages with the finger; on release they
/// settle on the nearest page, or on the next one in the drag's direction once the drag has
/// gone <see cref="swipeThreshold"/> of a page.
/// </summary>
public sealed class HorizontalScrollSnap : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private const float SettleEpsilon = 0.5f;

    private readonly Subject<int> _pageChanged = new();
    private float _laidWidth = -1f;
    private int _laidCount = -1;
    private int _dragStartPage;
    private bool _dragging;
    private bool _settling;

    /// <summary>Holds the pages; a child of the pager's own object.</summary>
    public RectTransform? content;

    /// <summary>Off: drags do nothing (a single page).</summary>
    public bool horizontal = true;

    public float pageSpacing;

    /// <summary>Fraction of a page a drag must cover to turn the page.</summary>
    public float swipeThreshold = 0.2f;

    /// <summary>How fast the pages settle: the remaining distance shrinks by e per 1/speed seconds of real time.</summary>
    public float transitionSpeed = 12f;

    public int startingScreen;

    /// <summary>Optional: the children's toggles show the current page.</summary>
    public Transform? pagination;

    public int CurrentPage { get; private set; }

    public int PageCount
    {
        get
        {
            if (content is null) return 0;
            int n = 0;
            var children = content.Children;
            for (int i = 0; i < children.Count; i++) if (children[i].GameObject.ActiveSelf) n++;
            return n;
        }
    }

    public bool IsSettling => _settling;

    /// <summary>Fires with the new page whenever <see cref="CurrentPage"/> changes.</summary>
    public Observable<int> OnPageChanged => _pageChanged;

    public void NextScreen() => GoToScreen(CurrentPage + 1);

    public void PreviousScreen() => GoToScreen(CurrentPage - 1);

    /// <summary>Turns to a page (clamped to the pages there are), gliding or at once.</summary>
    public void GoToScreen(int page, bool immediate = false)
    {
        int count = PageCount;
        if (count == 0) return;
        SetPage(Math.Clamp(page, 0, count - 1));
        if (immediate) SnapNow();
    }

    /// <summary>Lays the pages out again (after adding or removing some) and rests on the current page.</summary>
    public void UpdateLayout()
    {
        if (content is null) return;
        float width = rectTransform.rect.Width;
        float stride = width + pageSpacing;
        var children = content.Children;
        int index = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform page || !page.GameObject.ActiveSelf) continue;
            page.anchorMin = Vector2.Zero;
            page.anchorMax = new Vector2(0f, 1f);
            page.pivot = new Vector2(0f, 0.5f);
            page.sizeDelta = new Vector2(width, 0f);
            page.anchoredPosition = new Vector2(index * stride, 0f);
            index++;
        }
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(0f, 1f);
        content.pivot = new Vector2(0f, 0.5f);
        content.sizeDelta = new Vector2(Math.Max(0, index * stride - pageSpacing), 0f);
        _laidWidth = width;
        _laidCount = index;
        if (index == 0) return;
        if (CurrentPage >= index) SetPage(index - 1);
        SnapNow();
    }

    protected internal override void Start()
    {
        CurrentPage = Math.Clamp(startingScreen, 0, Math.Max(0, PageCount - 1));
        UpdateLayout();
        ShowPagination();
    }

    protected internal override void Update()
    {
        if (content is null) return;
        if (rectTransform.rect.Width != _laidWidth || PageCount != _laidCount) UpdateLayout();
        if (!_settling || _dragging) return;
        float target = PageX(CurrentPage);
        var pos = content.anchoredPosition;
        float t = 1f - MathF.Exp(-transitionSpeed * Time.UnscaledDeltaTime);
        pos.X += (target - pos.X) * t;
        if (MathF.Abs(target - pos.X) < SettleEpsilon) { pos.X = target; _settling = false; }
        content.anchoredPosition = pos;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!horizontal || content is null || PageCount == 0) return;
        _dragging = true;
        _settling = false;
        _dragStartPage = CurrentPage;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null) return;
        float unitsPerPixel = content.Parent is RectTransform parent && parent.ScreenScale.X > 0f ? 1f / parent.ScreenScale.X : 1f;
        var pos = content.anchoredPosition;
        pos.X = Math.Clamp(pos.X + eventData.delta.X * unitsPerPixel, PageX(PageCount - 1), 0f);
        content.anchoredPosition = pos;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null) return;
        _dragging = false;
        float stride = Stride();
        float at = stride > 0f ? -content.anchoredPosition.X / stride : 0f;
        int page = (int)MathF.Round(at);
        float moved = at - _dragStartPage;
        if (page == _dragStartPage && MathF.Abs(moved) >= swipeThreshold) page += Math.Sign(moved);
        SetPage(Math.Clamp(page, 0, PageCount - 1));
    }

    protected internal override void OnDestroy() => _pageChanged.Dispose();

    private void SetPage(int page)
    {
        _settling = true;
        if (page == CurrentPage) return;
        CurrentPage = page;
        ShowPagination();
        _pageChanged.OnNext(page);
    }

    private void SnapNow()
    {
        if (content is null) return;
        var pos = content.anchoredPosition;
        pos.X = PageX(CurrentPage);
        content.anchoredPosition = pos;
        _settling = false;
    }

    private void ShowPagination()
    {
        if (pagination is null) return;
        var marks = pagination.Children;
        for (int i = 0; i < marks.Count; i++)
            if (marks[i].GameObject.GetComponent<Toggle>() is { } toggle) toggle.isOn = i == CurrentPage;
    }

    private float Stride() => rectTransform.rect.Width + pageSpacing;

    private float PageX(int page) => -Math.Max(0, page) * Stride();
}
