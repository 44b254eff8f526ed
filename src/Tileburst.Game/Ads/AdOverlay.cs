/*
 * Builds the ad widgets once, hidden, in Author, and from then on only moves, fills, shows and
 * hides them. Update advances the ad layer, reads its Screen and passes it to ApplyBanner and
 * ApplyFullScreen. Those compare it with what was last drawn (shownBanner, shownKind,
 * shownSeconds), so layout and words are redone only on a change, while the close button, progress
 * bar and pieces are refreshed on each frame a card is up. Presses go the other way, from the
 * buttons to the layer, and show here when Screen is next read.
 */
using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game.Ads;
using static Tileburst.Game.UiFactory;

namespace Tileburst.Game;

/// <summary>
/// Draws what the ad layer serves, on the main thread: the banner strip and the full-screen card of a
/// full-screen ad, a banner's page or the rewarded video. It also drives the layer once a frame.
/// Each scene authors one as its last object, so it lies over the scene's own widgets, and a shown
/// card takes the pointer from everything beneath it.
/// </summary>
public sealed class AdOverlay : Component
{
    private const float StripRadius = 10f;
    private const float PieceBob = 8f;
    /// <summary>
    /// The button is 62 high, so here it spans 549 to 611, across the place of the progress bar
    /// (555 to 569). It suits only the cards that hide the countdown row.
    /// </summary>
    private const float CardCloseY = 580f;
    private const float VideoCloseY = 642f;

    private static readonly Color StripColor = Color.FromRgb(0xFFF1D0);
    private static readonly Color StripTitle = Color.FromRgb(0x1B1F36);
    private static readonly Color StripLine = Color.FromRgb(0x4A4E63);
    private static readonly Color ScreenDimmer = new(0.01f, 0.02f, 0.06f, 0.88f);
    private static readonly Color CardColor = Color.FromRgb(0x24305E);

    private Advertising advertising = null!;
    private int levelCount;

    /// <summary>
    /// The widget fields are filled by Author alone; an overlay made any other way would fail on
    /// null in Update.
    /// </summary>
    private SceneObject strip = null!;
    private UiPanel stripPanel = null!;
    private UiPanel badge = null!;
    private UiText badgeText = null!;
    private UiImage icon = null!;
    private UiText stripTitle = null!;
    private UiText stripLine = null!;
    private UiButton action = null!;
    private UiButton press = null!;

    private SceneObject fullScreen = null!;
    private UiText cardTitle = null!;
    private UiText cardBody = null!;
    private UiText cardDetail = null!;
    private UiImage[] pieces = [];
    private float piecesY;
    private SceneObject countdownRow = null!;
    private UiText countdown = null!;
    private UiImage progress = null!;
    private SceneObject close = null!;

    private BannerView? shownBanner;
    private FullScreenKind shownKind;
    /// <summary>
    /// -1 means no countdown has been written for this card, so the first reading of a video sets
    /// the text.
    /// </summary>
    private int shownSeconds = -1;

    public BannerView? ShownBanner => shownBanner;
    public FullScreenKind ShownFullScreen => shownKind;

    /// <summary>Authors the overlay as the scene's last root object; call at the end of a scene's build.</summary>
    public static AdOverlay Author(Scene scene, Advertising advertising, int levelCount)
    {
        var root = scene.CreateObject("Ad Overlay");
        var overlay = new AdOverlay { advertising = advertising, levelCount = levelCount };

        overlay.strip = scene.CreateObject("Ad Banner", root);
        overlay.stripPanel = overlay.strip.Add(new UiPanel { Color = StripColor, CornerRadius = StripRadius });
        // The strip's widgets start at the origin with placeholder sizes; ApplyBanner gives them
        // their real place before the strip is first shown.
        overlay.icon = Image(scene, overlay.strip, "Ad Banner Icon", 0, 0, 1, 1, Art.Piece("Yellow"));
        overlay.stripTitle = Text(scene, overlay.strip, "Ad Banner Title", 0, 0, HouseAds.Title, 18, StripTitle, 1, TextAlignment.Left);
        overlay.stripLine = Text(scene, overlay.strip, "Ad Banner Line", 0, 0, HouseAds.Levels(levelCount), 14, StripLine, 1, TextAlignment.Left);
        overlay.badge = Panel(scene, overlay.strip, "Ad Banner Badge", 0, 0, 1, 1, Accent, 4).GetComponent<UiPanel>()!;
        overlay.badgeText = Text(scene, overlay.badge.Owner, "Ad Banner Badge Text", 0, 0, HouseAds.Badge, 10, StripTitle, 1);
        // Has no click handler of its own: the press button is created after it, lies on top and
        // takes the pointer.
        overlay.action = Button(scene, overlay.strip, "Ad Banner Action", 0, 0, 1, 1, HouseAds.CallToAction, null, ButtonColor);
        // Invisible, over the whole strip: a press anywhere on the banner opens it.
        overlay.press = Button(scene, overlay.strip, "Ad Banner Press", 0, 0, 1, 1, "", overlay.PressBanner, Color.Clear);
        // The keyboard's focus passes the banner by; Escape closes a full-screen ad once it may be closed.
        overlay.action.Owner.Add(new SkipKeyboardFocus());
        overlay.press.Owner.Add(new SkipKeyboardFocus());
        overlay.strip.SetShown(false);

        // Created after the strip, so a shown card also covers the banner and keeps presses from
        // it.
        overlay.fullScreen = Panel(scene, root, "Ad Full Screen", Canvas.Width * 0.5f, Canvas.Height * 0.5f, Canvas.Width, Canvas.Height, ScreenDimmer, 0);
        Panel(scene, overlay.fullScreen, "Ad Card", 270, 432, 440, 560, CardColor, 30);
        var cardBadge = Panel(scene, overlay.fullScreen, "Ad Card Badge", 96, 178, 44, 24, Accent, 6);
        Text(scene, cardBadge, "Ad Card Badge Text", 96, 178, HouseAds.Badge, 16, StripTitle, 44);
        overlay.cardTitle = Text(scene, overlay.fullScreen, "Ad Title", 270, 236, HouseAds.Title, 54, Accent, 420);
        overlay.piecesY = 322f;
        var colours = Art.PieceColors;
        overlay.pieces = new UiImage[colours.Length];
        for (var i = 0; i < colours.Length; i++)
        {
            // Centres the row on 270 with a step of 62: five colours would run from 146 to 394,
            // and a single one would sit at 270.
            var x = 270f + (i - (colours.Length - 1) * 0.5f) * 62f;
            overlay.pieces[i] = Image(scene, overlay.fullScreen, "Ad Piece " + colours[i], x, overlay.piecesY, 50, 50, Art.Piece(colours[i]));
        }
        overlay.cardBody = Text(scene, overlay.fullScreen, "Ad Body", 270, 408, "", 26, TextColor, 420);
        overlay.cardDetail = Text(scene, overlay.fullScreen, "Ad Detail", 270, 450, "", 20, MutedText, 420);
        overlay.countdownRow = scene.CreateObject("Ad Countdown Row", overlay.fullScreen);
        overlay.countdown = Text(scene, overlay.countdownRow, "Ad Countdown", 270, 520, "", 26, Accent, 400);
        Image(scene, overlay.countdownRow, "Ad Progress Back", 270, 562, 300, 14, null, Color.FromRgb(0x0E1124));
        overlay.progress = Image(scene, overlay.countdownRow, "Ad Progress", 270, 562, 300, 14, Art.Bar);
        overlay.close = Button(scene, overlay.fullScreen, "Ad Close", 270, VideoCloseY, 200, 62, HouseAds.Close, advertising.Layer.CloseFullScreen, UiFactory.GoColor).Owner;
        overlay.close.Add(new EscapeButton());
        overlay.fullScreen.SetShown(false);

        // Added only once the fields are set, so Update cannot meet a half-built overlay.
        root.Add(overlay);
        return overlay;
    }

    public override void Update()
    {
        var layer = advertising.Layer;
        // Advancing comes before reading Screen, so the frame draws the state as of now; one
        // reading serves both the banner and the card.
        layer.Update(Time.Now);
        var screen = layer.Screen;
        ApplyBanner(screen.Banner);
        ApplyFullScreen(screen);
    }

    /// <summary>
    /// The layer serves the whole run while each scene has its own overlay, so it is disposed at
    /// quit and not when an overlay goes.
    /// </summary>
    public override void OnApplicationQuit() => advertising.Dispose();

    private void PressBanner()
    {
        if (shownBanner is not null) advertising.Layer.ClickBanner(shownBanner);
    }

    private void ApplyBanner(BannerView? banner)
    {
        // A banner requested anew is a different view and is laid out again; the same view costs
        // nothing per frame.
        if (banner == shownBanner) return;
        shownBanner = banner;
        if (banner is null)
        {
            strip.SetShown(false);
            return;
        }
        var (w, h) = banner.Size.Resolve();
        var cx = Canvas.Width * 0.5f;
        // The position is the centre, so the strip sits half its height in from the edge. Any
        // position other than Bottom goes to the top.
        var cy = banner.Position == AdPosition.Bottom ? Canvas.Height - h * 0.5f : h * 0.5f;
        var left = cx - w * 0.5f;
        var top = cy - h * 0.5f;

        strip.Position = new Vector3(cx, cy, 0);
        Size(stripPanel, w, h);
        Size(press, w, h);
        press.Owner.Position = strip.Position;

        var iconSide = h - 16f;
        Size(icon, iconSide, iconSide);
        icon.Owner.Position = new Vector3(left + 8f + iconSide * 0.5f, cy, 0);

        // A fifth of the strip's width, kept within 60 to 96: a width of 320 gives 64.
        var actionW = Math.Clamp(w * 0.2f, 60f, 96f);
        var actionH = h * 0.56f;
        Size(action, actionW, actionH);
        action.CornerRadius = actionH * 0.5f;
        action.FontSize = actionH * 0.5f;
        // Lowered by a tenth of the height to clear the badge: at h = 50 the button starts 16
        // below the top, and the badge ends at 13.
        action.Owner.Position = new Vector3(left + w - 8f - actionW * 0.5f, cy + h * 0.1f, 0);

        var textLeft = left + 8f + iconSide + 10f;
        // The 16 is the button's 8 margin plus a gap of 8. For a 320 by 50 strip the text starts
        // 52 from the left and is 188 wide, ending 8 short of the button.
        var textWidth = left + w - 16f - actionW - textLeft;
        Line(stripTitle, textLeft, textWidth, cy - h * 0.17f, h * 0.34f);
        Line(stripLine, textLeft, textWidth, cy + h * 0.2f, h * 0.26f);

        Size(badge, 22f, 12f);
        badge.Owner.Position = new Vector3(left + w - 20f, top + 7f, 0);
        badgeText.Owner.Position = badge.Owner.Position;
        badgeText.FontSize = 10f;
        // Shown last, so the strip does not appear with the previous banner's layout.
        strip.SetShown(true);
    }

    private void ApplyFullScreen(AdScreen screen)
    {
        if (screen.FullScreen != shownKind)
        {
            shownKind = screen.FullScreen;
            // Forgets the last video's count; otherwise a new video starting on the same number
            // would keep the old text.
            shownSeconds = -1;
            fullScreen.SetShown(shownKind != FullScreenKind.None);
            switch (shownKind)
            {
                case FullScreenKind.Interstitial:
                    Words(HouseAds.Title, HouseAds.Levels(levelCount), HouseAds.InterstitialDetail);
                    break;
                case FullScreenKind.BannerLanding:
                    Words(HouseAds.Title, HouseAds.LandingBody, HouseAds.LandingDetail);
                    break;
                case FullScreenKind.RewardedVideo:
                    Words(HouseAds.VideoTitle, HouseAds.VideoBody, HouseAds.VideoDetail);
                    break;
            }
            countdownRow.SetShown(shownKind == FullScreenKind.RewardedVideo);
            // Without the countdown rows the button moves up, under the words.
            var closeY = shownKind == FullScreenKind.RewardedVideo ? VideoCloseY : CardCloseY;
            close.Position = new Vector3(close.Position.X, closeY, 0);
        }
        if (shownKind == FullScreenKind.None) return;

        // Checked every frame, because an ad can become closable while its kind stays the same.
        close.SetShown(screen.CanClose);
        var playing = shownKind == FullScreenKind.RewardedVideo && !screen.CanClose;
        if (shownKind == FullScreenKind.RewardedVideo)
        {
            var seconds = screen.CanClose ? 0 : screen.SecondsLeft;
            // The text is rebuilt only when the whole second changes, while the bar below moves
            // every frame.
            if (seconds != shownSeconds)
            {
                shownSeconds = seconds;
                countdown.Text = screen.CanClose ? HouseAds.Watched : HouseAds.Countdown(seconds);
            }
            progress.FillAmount = screen.Progress;
        }
        // The "video": the pieces bounce while it plays and rest once it is over.
        var t = (float)Time.Now;
        for (var i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i].Owner.Position;
            // The absolute sine makes each piece hop upwards only, between 322 and 314, about
            // every 0.79 seconds; the 0.7 per index staggers the hops into a wave.
            var y = playing ? piecesY - MathF.Abs(MathF.Sin(t * 4f + i * 0.7f)) * PieceBob : piecesY;
            pieces[i].Owner.Position = new Vector3(p.X, y, 0);
        }
    }

    private void Words(string title, string body, string detail)
    {
        cardTitle.Text = title;
        cardBody.Text = body;
        cardDetail.Text = detail;
    }

    /// <summary>
    /// On an owned widget each setter tells the engine that pointer targets changed, so call this
    /// on a layout change, not every frame.
    /// </summary>
    private static void Size(UiElement element, float w, float h)
    {
        element.Width = w;
        element.Height = h;
    }

    private static void Line(UiText text, float left, float width, float y, float fontSize)
    {
        text.Width = width;
        // Uses the authored size passed in, since reading FontSize back would include the engine's
        // text scale.
        text.Height = fontSize * 1.2f;
        text.FontSize = fontSize;
        // Turns a left edge into the centre that positions stand for: left 52 and width 188 give
        // 146.
        text.Owner.Position = new Vector3(left + width * 0.5f, y, 0);
    }
}
