/*
 * Shows one local advertisement at a time on the overlay canvas and tells the ad service when it
 * is clicked, finished or closed. Open finds or makes the card of the running world, and Begin
 * fills it and starts the clock. Update advances the clock until Finish, which offers the closing
 * buttons; Close hides the card and reports back. The widgets are built once in Awake and reused
 * by later ads, so Begin has to reset whatever the previous ad changed.
 */
using System.Globalization;
using ReamRunner.Engine.UI;
using static ReamRunner.Services.Ads.LocalAds.LocalAdsOverlay;

namespace ReamRunner.Services.Ads.LocalAds;

/// <summary>
/// The full-screen advertisement: a made-up game's card with a countdown of real time. An
/// interstitial can be closed once the countdown is over; a rewarded ad can be closed at any
/// time, but only one watched to the end reports its reward. The countdown stands still while
/// the application is paused.
/// </summary>
public sealed class LocalAdCard : Component
{
    public enum Kind { Interstitial, Rewarded }

    public const string RewardedCaption = "GET REWARD";
    public const string InterstitialCaption = "CONTINUE";
    public const string RewardEarnedText = "Reward earned!";
    public const string WatchedText = "Thanks for watching";
    public const string ForfeitHint = "Closing now forfeits the reward";

    private const int MaxCachedSeconds = 120;
    private static readonly Vector2 PanelSize = new(940f, 1440f);
    private static readonly Color BackdropColor = new(0.04f, 0.04f, 0.07f, 0.94f);
    private static readonly Color Ink = new(0.1f, 0.1f, 0.12f);
    private static readonly Color Paper = new(0.98f, 0.96f, 0.9f);
    /// <summary>
    /// Captions by second count, one array for each kind of ad, shared by all cards and filled as
    /// the counts come up.
    /// </summary>
    private static string[]? s_rewardIn, s_endsIn;

    private GameObject _root = null!;
    private Image _panel = null!, _art = null!, _progress = null!;
    private Text _title = null!, _tagline = null!, _countdown = null!, _hint = null!, _actionLabel = null!;
    private Button _close = null!, _action = null!, _artButton = null!;
    private LocalAdService? _service;
    private float _duration, _elapsed;
    /// <summary>
    /// The second count now on screen. -1 matches no real count, so the first ShowProgress of an ad
    /// writes its text.
    /// </summary>
    private int _shownSeconds = -1;

    /// <summary>The card of the running world, once one has been made.</summary>
    internal static LocalAdCard? Current { get; private set; }

    /// <summary>A card covers the game, so keys meant for the windows beneath are not theirs.</summary>
    internal static bool CoversTheGame => Current is { IsAlive: true, IsShowing: true } card && card.GameObject.World == World.Current;

    public bool IsShowing { get; private set; }
    public Kind ShownKind { get; private set; }
    public bool Finished { get; private set; }
    public float SecondsLeft => IsShowing ? MathF.Max(0f, _duration - _elapsed) : 0f;
    public string Title => _title.text;
    public string CountdownText => _countdown.text;
    public Button CloseButton => _close;

    /// <summary>The large button that appears when the countdown is over.</summary>
    public Button ActionButton => _action;
    public string ActionCaption => _actionLabel.text;
    public bool HintShown => _hint.GameObject.ActiveSelf;

    internal static void Open(Kind kind, float seconds, int creative, LocalAdService service)
    {
        // The card is reused while it is alive and belongs to the running world; otherwise a new
        // one takes its place as Current.
        if (Current is not { IsAlive: true } card || card.GameObject.World != World.Current)
            Current = card = OverlayCanvas.GameObject.AddComponent<LocalAdCard>();
        card.Begin(kind, seconds, HouseAds.Get(creative), service);
    }

    protected override void Awake()
    {
        // Comes first, because the lines below use the buttons and the root that it creates.
        Build();
        _close.OnClickAsObservable().Subscribe(this, static (_, c) => c.Close());
        _action.OnClickAsObservable().Subscribe(this, static (_, c) => c.Close());
        // The service is read at the moment of the click, as it changes with each ad and is null
        // once the card is closed.
        _artButton.OnClickAsObservable().Subscribe(this, static (_, c) => c._service?.OnCardClicked(c.ShownKind));
        _root.SetActive(false);
        // Turned off until Begin, so a hidden card does no work per frame.
        Enabled = false;
    }

    protected override void OnDestroy()
    {
        // A newer card may have become Current already, and the end of an old one must not clear
        // it.
        if (Current == this) Current = null;
    }

    protected override void Update()
    {
        if (!IsShowing) return;
        // Escape is the close button's key, and only while that button is shown.
        if (_close.GameObject.ActiveSelf && Input.GetKeyDown(KeyCode.Escape))
        {
            Close();
            return;
        }
        // Placed after the Escape check, so a finished card no longer counts but can still be
        // closed with the key.
        if (Finished) return;
        if (_service is { IsPaused: true }) return;
        // Unscaled time keeps the countdown running when the game's time scale is 0.
        _elapsed += Time.UnscaledDeltaTime;
        if (_elapsed >= _duration) Finish();
        else ShowProgress();
    }

    private void Begin(Kind kind, float seconds, HouseAds.Creative creative, LocalAdService service)
    {
        // An ad still on screen is closed first, while its kind and service are in place, so that
        // its own service hears of the close.
        if (IsShowing) Close();
        _service = service;
        ShownKind = kind;
        // A negative length becomes 0, and the ad then finishes within this call.
        _duration = MathF.Max(0f, seconds);
        _elapsed = 0f;
        _shownSeconds = -1;
        Finished = false;
        IsShowing = true;

        _panel.color = creative.Background;
        _art.color = creative.Accent;
        _title.text = creative.Title;
        _tagline.text = creative.Tagline;
        _actionLabel.text = kind == Kind.Rewarded ? RewardedCaption : InterstitialCaption;
        _action.GameObject.SetActive(false);
        // A rewarded ad offers its close button from the start, with the hint about the lost
        // reward; an interstitial gets the button from Finish.
        _close.GameObject.SetActive(kind == Kind.Rewarded);
        _hint.GameObject.SetActive(kind == Kind.Rewarded);
        _root.SetActive(true);
        _root.Transform.SetAsLastSibling();
        Enabled = true;
        if (_duration <= 0f) Finish();
        else ShowProgress();
    }

    private void ShowProgress()
    {
        _progress.fillAmount = _duration > 0f ? _elapsed / _duration : 1f;
        // Rounded up, so the count reaches 1 but not 0 while time remains: 7.7 seconds left reads
        // 8, and 0.2 left reads 1. The text is touched only when this number changes.
        int seconds = (int)MathF.Ceiling(_duration - _elapsed);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _countdown.text = CountdownCaption(ShownKind, seconds);
    }

    private void Finish()
    {
        Finished = true;
        // The last frame usually overshoots; setting the exact length leaves SecondsLeft at 0.
        _elapsed = _duration;
        _progress.fillAmount = 1f;
        _countdown.text = ShownKind == Kind.Rewarded ? RewardEarnedText : WatchedText;
        _hint.GameObject.SetActive(false);
        _close.GameObject.SetActive(true);
        _action.GameObject.SetActive(true);
        // Reported last, when the buttons and texts are in their final state. Update stops at
        // Finished, so it comes once per ad.
        _service?.OnCardFinished(ShownKind);
    }

    private void Close()
    {
        // The buttons, the Escape key and Begin all lead here; a second call for the same ad does
        // nothing.
        if (!IsShowing) return;
        IsShowing = false;
        Enabled = false;
        _root.SetActive(false);
        // The service is kept in a local and the card's state is cleared before the call, so a new
        // ad opened from within OnCardClosed is not undone by the rest of this method.
        var service = _service;
        _service = null;
        service?.OnCardClosed(ShownKind);
    }

    /// <summary>"Reward in 8 s" / "Ad ends in 5 s"; made once per second count, so counting allocates nothing.</summary>
    internal static string CountdownCaption(Kind kind, int seconds)
    {
        // Keeps the index inside the array: 300 is shown as 120, and -1 as 0.
        seconds = Math.Clamp(seconds, 0, MaxCachedSeconds);
        // A reference to the static field itself, so the assignment below stores the new array
        // there and not in a local copy.
        ref var cache = ref kind == Kind.Rewarded ? ref s_rewardIn : ref s_endsIn;
        cache ??= new string[MaxCachedSeconds + 1];
        return cache[seconds] ??= string.Format(CultureInfo.InvariantCulture,
            kind == Kind.Rewarded ? "Reward in {0} s" : "Ad ends in {0} s", seconds);
    }

    private void Build()
    {
        // Anchors count from the top: y is 0 at the upper edge and 1 at the lower, and positive
        // offsets move down.
        var top = new Vector2(0.5f, 0f);
        var centre = new Vector2(0.5f);
        var bottom = new Vector2(0.5f, 1f);

        _root = UIFactory.CreateObject("Card", Transform);
        ((RectTransform)_root.Transform).StretchToParent();
        var backdrop = UIFactory.Create<Image>("Backdrop", _root.Transform, i => i.color = BackdropColor);
        backdrop.rectTransform.StretchToParent();

        // The first creative's colours are placeholders that Begin replaces before the card is
        // shown.
        _panel = Box("Panel", _root.Transform, HouseAds.All[0].Background, centre, Vector2.Zero, PanelSize, blocksTouches: true);
        _panel.GameObject.AddComponent<Shadow>(s => { s.effectColor = new Color(0f, 0f, 0f, 0.5f); s.effectDistance = new Vector2(0f, 14f); });
        var panel = _panel.Transform;

        var tag = Box("AdTag", panel, new Color(1f, 0.85f, 0.2f), Vector2.Zero, new Vector2(110f, 70f), new Vector2(130f, 64f));
        Label("Text", tag.Transform, "AD", 40, Ink, centre, Vector2.Zero, new Vector2(120f, 56f));

        _title = Label("Title", panel, "", 96, Color.White, top, new Vector2(0f, 210f), new Vector2(820f, 130f));
        _title.GameObject.AddComponent<Shadow>(s => s.effectDistance = new Vector2(0f, 6f));

        _art = Box("Art", panel, HouseAds.All[0].Accent, top, new Vector2(0f, 600f), new Vector2(720f, 560f), blocksTouches: true);
        // The picture acts as the advert's link: a press is reported to the service and leaves the
        // card open.
        _artButton = _art.GameObject.AddComponent<Button>(b => b.pressedScale = 0.98f);
        // A stack of sheets, each a little askew of the one below.
        for (int i = 0; i < 5; i++)
        {
            // Each sheet lies 30 to the right of and 55 above the one before: the first at (-60,
            // 120), the fifth at (60, -100).
            var sheet = Box($"Sheet {i}", _art.Transform, i % 2 == 0 ? Paper : Color.White, centre,
                new Vector2(-60f + i * 30f, 120f - i * 55f), new Vector2(380f, 250f));
            sheet.GameObject.AddComponent<Outline>(o => { o.effectColor = new Color(0f, 0f, 0f, 0.18f); o.effectDistance = new Vector2(3f, 3f); });
        }

        _tagline = Label("Tagline", panel, "", 54, Color.White, top, new Vector2(0f, 960f), new Vector2(820f, 130f));

        var track = Box("Progress", panel, new Color(0f, 0f, 0f, 0.35f), top, new Vector2(0f, 1075f), new Vector2(760f, 26f));
        _progress = UIFactory.Create<Image>("Fill", track.Transform, i =>
        {
            i.color = Color.White;
            // The bar is for show and must not catch touches.
            i.raycastTarget = false;
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Horizontal;
            i.fillAmount = 0f;
        });
        _progress.rectTransform.StretchToParent();

        _countdown = Label("Countdown", panel, "", 56, Color.White, top, new Vector2(0f, 1150f), new Vector2(820f, 80f));
        _hint = Label("Hint", panel, ForfeitHint, 40, new Color(1f, 1f, 1f, 0.8f), top, new Vector2(0f, 1230f), new Vector2(820f, 60f));

        // The empty caption is filled in by Begin, which picks it by the kind of ad. The offset of
        // -120 lifts the button from the panel's lower edge.
        _action = Button("Action", panel, "", 64, new Color(0.2f, 0.78f, 0.35f), Color.White, bottom, new Vector2(0f, -120f),
            new Vector2(680f, 150f), out _actionLabel);

        _close = Button("Close", panel, "X", 64, new Color(0f, 0f, 0f, 0.55f), Color.White, new Vector2(1f, 0f),
            new Vector2(-80f, 75f), new Vector2(110f, 110f), out _);
    }
}
