/*
 * Draws the local ad service's banner on the overlay canvas. Show finds or makes the one banner of
 * the running world, fills it with a house ad, lays it out and switches the strip on; Hide only
 * switches the strip off, so the object is kept for the next Show. A click goes back to the
 * service that showed it last.
 */
using ReamRunner.Engine.UI;
using static ReamRunner.Services.Ads.LocalAds.LocalAdsOverlay;

namespace ReamRunner.Services.Ads.LocalAds;

/// <summary>The banner strip at the top or bottom edge, sized from the banner's points.</summary>
public sealed class LocalAdBanner : Component
{
    /// <summary>Canvas units per point: the 1080-unit reference width is 360 points on a phone.</summary>
    public const float UnitsPerPoint = 3f;

    private GameObject _strip = null!;
    private Image _background = null!;
    private Text _label = null!;
    private LocalAdService? _service;

    internal static LocalAdBanner? Current { get; private set; }

    public bool IsShown => _strip.ActiveSelf;
    public RectTransform Strip => (RectTransform)_strip.Transform;
    public string Caption => _label.text;

    internal static void Show(AdSize size, BannerPosition position, int creative, LocalAdService service)
    {
        // A banner that was destroyed or belongs to another world is replaced, not reused.
        if (Current is not { IsAlive: true } banner || banner.GameObject.World != World.Current)
            Current = banner = OverlayCanvas.GameObject.AddComponent<LocalAdBanner>();
        banner._service = service;
        var ad = HouseAds.Get(creative);
        banner._background.color = ad.Background;
        banner._label.text = $"AD  {ad.Title} · Play free";
        banner.Layout(size, position);
        banner._strip.SetActive(true);
    }

    internal void Layout(AdSize size, BannerPosition position)
    {
        var extent = new Vector2(size.Width, size.Height) * UnitsPerPoint;
        bool top = position == BannerPosition.Top;
        // Half the height moves the strip inward from its edge. A size of 320 by 50 points gives
        // 960 by 150 units, with an offset of 75 at the top and -75 at the bottom.
        Place(Strip, new Vector2(0.5f, top ? 0f : 1f), new Vector2(0f, (top ? 0.5f : -0.5f) * extent.Y), extent);
        // Leaves a margin of 15 units at the sides and 5 above and below the caption.
        _label.rectTransform.sizeDelta = extent - new Vector2(30f, 10f);
    }

    internal void Hide() => _strip.SetActive(false);

    protected override void Awake()
    {
        _strip = UIFactory.CreateObject("Banner", Transform);
        // Under the card, which is drawn over everything else of the service.
        _strip.Transform.SetAsFirstSibling();
        _background = _strip.AddComponent<Image>();
        _strip.AddComponent<Button>(b => b.pressedScale = 1f).OnClickAsObservable()
            .Subscribe(this, static (_, b) => b._service?.OnBannerClicked());
        _label = Label("Caption", _strip.Transform, "", 54, Color.White, new Vector2(0.5f), Vector2.Zero, new Vector2(900f, 140f));
        _strip.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // A newer banner may already have taken this place and must stay.
        if (Current == this) Current = null;
    }
}
