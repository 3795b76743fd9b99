/*
 * Builds the two views that simulated ads appear in, both starting with empty texts that are
 * filled at run time. Each builder puts its component on a holder node and passes it the visible
 * child, the banner's strip or the overlay's content, through Setup. BuildOverlay also stores its
 * two buttons in the shared UiControls, so the overlay and other users of those controls hold the
 * same instances. Parts placed off-centre get a mirror component for right-to-left languages.
 */
using System.Numerics;
using Cubefall.Engine;

public sealed partial class UiControls
{
    /// <summary>
    /// Null until AdsSceneContent.BuildOverlay assigns it, despite the non-nullable type; the same
    /// holds for AdClose.
    /// </summary>
    public UIButton AdSkip { get; internal set; } = null!;
    public UIButton AdClose { get; internal set; } = null!;
}

/// <summary>
/// What the simulated ad networks show: the banner strip, and the full-screen ad above everything else —
/// a labelled placeholder with its countdown, a skip control for rewarded videos and a close control
/// once the time is up.
/// </summary>
public static class AdsSceneContent
{
    /// <summary>The banner's height in reference units.</summary>
    public const float BANNER_HEIGHT = 64f;

    private static readonly ColorRgba _adBackdrop = ColorRgba.FromHex("#0d1118");
    private static readonly ColorRgba _adArt = ColorRgba.FromHex("#2f6f8f");
    private static readonly ColorRgba _adArtOutline = ColorRgba.FromHex("#58a6c9");
    private static readonly ColorRgba _bannerFill = ColorRgba.FromHex("#f3efe4");
    private static readonly ColorRgba _bannerText = ColorRgba.FromHex("#2a2f3a");
    /// <summary>
    /// The tag colours are shared by the banner and the full-screen ad, so a change here shows in
    /// both.
    /// </summary>
    private static readonly ColorRgba _tagFill = ColorRgba.FromHex("#ffd36b");
    private static readonly ColorRgba _tagText = ColorRgba.FromHex("#2b1a07");

    /// <summary>The banner: a strip over the whole width, placed by the network's position when it shows.</summary>
    public static AdBanner BuildBanner(UiBuilder ui, Transform canvas, UICanvas canvasComponent)
    {
        var holder = ui.Node("AdBanner", canvas);
        // Created without a position or size; the banner component receives the strip and
        // BANNER_HEIGHT in Setup and places it.
        var strip = ui.Node("Strip", holder.Transform);
        ui.Image(strip, _bannerFill);
        var tag = ui.Node("Tag", strip.Transform, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(120f, 30f));
        // With the pivot on the left edge like the anchor, the offset of 12 is the gap to the
        // strip's edge: the tag covers 12 to 132, and the label's left margin of 144 leaves
        // another 12 between them.
        tag.Pivot = new Vector2(0f, 0.5f);
        ui.Image(tag, _tagFill, ImageShape.RoundedRectangle, 8f).RaycastTarget = false;
        ui.Label(ui.Node("Text", tag.Transform).Stretch(6f, 2f, 6f, 2f), TermKeys.Ads.LABEL, 16f, _tagText, bold: true);
        var label = ui.Text(ui.Node("Label", strip.Transform).Stretch(144f, 4f, 12f, 4f), "", UiTheme.SMALL_SIZE, _bannerText, bold: true);
        Mirror(ui, tag);
        // Tag and label must be mirrored together. With only the tag moved to the right, it would
        // cover the end of the label, whose right margin is just 12.
        Mirror(ui, label.RectTransform);
        var banner = holder.SceneObject.AddComponent<AdBanner>();
        banner.Setup(strip, label, canvasComponent, BANNER_HEIGHT, ui.Package, TermKeys.Ads.BANNER);
        return banner;
    }

    /// <summary>The full-screen ad; it covers the whole screen and takes every touch while shown.</summary>
    public static AdOverlay BuildOverlay(UiBuilder ui, Transform canvas, UiControls c)
    {
        var holder = ui.Node("AdOverlay", canvas);
        var content = ui.Node("Ad", holder.Transform);
        // The backdrop sits on the content node, outside the safe-area node, so it also fills the
        // screen's margins while the texts and buttons stay inside the safe area. Unlike the tag
        // and the art, it is left as a raycast target, which lets it catch touches that miss the
        // buttons.
        ui.Image(content, _adBackdrop);
        var safe = UiFrames.SafeContent(ui, content);
        var t = safe.Transform;

        var tag = ui.Node("Tag", t, new Vector2(0f, 1f), new Vector2(18f, -22f), new Vector2(170f, 36f));
        // The pivot matches the top-left anchor, so the tag's corner lies 18 to the right of and
        // 22 below the safe area's corner.
        tag.Pivot = new Vector2(0f, 1f);
        ui.Image(tag, _tagFill, ImageShape.RoundedRectangle, 10f).RaycastTarget = false;
        ui.Label(ui.Node("Text", tag.Transform).Stretch(8f, 2f, 8f, 2f), TermKeys.Ads.LABEL, UiTheme.SMALL_SIZE, _tagText, bold: true);

        var art = ui.Node("Art", t, UiBuilder.Center, UiLayout.AdArt, new Vector2(440f, 440f));
        var artImage = ui.Image(art, _adArt, ImageShape.RoundedRectangle, UiTheme.PANEL_RADIUS);
        artImage.OutlineWidth = 3f;
        artImage.OutlineColor = _adArtOutline;
        artImage.RaycastTarget = false;
        ui.Icon(ui.Node("Picture", art.Transform, UiBuilder.Top, new Vector2(0f, -56f), new Vector2(150f, 150f)), UiIcons.StarIcon, UiTheme.Gold);
        var headline = ui.Text(ui.Node("Headline", art.Transform, UiBuilder.Center, new Vector2(0f, -50f), new Vector2(400f, 96f)), "", UiTheme.TITLE_SIZE - 6f, UiTheme.Text, bold: true, overflow: TextOverflow.Wrap);
        ui.Label(ui.Node("Placeholder", art.Transform, UiBuilder.Bottom, new Vector2(0f, 40f), new Vector2(400f, 60f)), TermKeys.Ads.PLACEHOLDER, UiTheme.SMALL_SIZE, UiTheme.DimText, overflow: TextOverflow.Wrap);

        var countdown = ui.Text(ui.Node("Countdown", t, UiBuilder.Center, UiLayout.AdCountdown, new Vector2(440f, 48f)), "", UiTheme.BODY_SIZE, UiTheme.Text);
        c.AdSkip = ui.Button("Skip", t, UiBuilder.TopRight, UiLayout.AdSkipOffset, UiLayout.AdSkipSize, ButtonStyle.Secondary, TermKeys.Ads.SKIP, textSize: UiTheme.SMALL_SIZE + 2f);
        // Pivot and anchor are the same corner, so AdSkipOffset measures from the safe area's
        // top-right corner to the button's own.
        c.AdSkip.Transform.SceneObject.GetComponent<RectTransform>()!.Pivot = UiBuilder.TopRight;
        Mirror(ui, tag);
        // Must follow the assignment of c.AdSkip. The art, countdown and close button are anchored
        // to the centre and get no mirror.
        Mirror(ui, c.AdSkip.SceneObject.GetComponent<RectTransform>()!);
        c.AdClose = ui.Button("Close", t, UiBuilder.Center, UiLayout.AdClose, new Vector2(360f, 80f), ButtonStyle.Primary, TermKeys.Ads.CLOSE);

        var overlay = holder.SceneObject.AddComponent<AdOverlay>();
        // The component lives on the holder, not on the content it is given, so the content can be
        // switched off without deactivating the component. One overlay serves both interstitial
        // and rewarded ads, hence a title and a countdown term for each kind.
        overlay.Setup(content.SceneObject, headline, countdown, c.AdSkip, c.AdClose, ui.Package,
            new AdOverlayTerms(TermKeys.Ads.INTERSTITIAL, TermKeys.Ads.REWARDED, TermKeys.Ads.COUNTDOWN, TermKeys.Ads.REWARD_COUNTDOWN));
        return overlay;
    }

    // In a language written right to left the tag and the skip control sit on the other side.
    private static void Mirror(UiBuilder ui, RectTransform rect) => rect.SceneObject.AddComponent<RightToLeftMirror>().Init(ui.Package);
}
