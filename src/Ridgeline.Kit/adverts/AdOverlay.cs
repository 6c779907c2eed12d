/*
 * Mirrors the state of the world's AdNetwork in a set of canvas widgets that is built once and
 * then only switched, moved and relabelled. OnCreated makes the banner and card trees, binds the
 * close button and runs a first Refresh; after that, Refresh polls the network in each late frame.
 * Control goes back to the network only through that button, and the network decides whether the
 * advert closes and whether a video was watched. The shownCard and shownSecond fields remember
 * what was last written, so card text and the countdown change only when their source does.
 */
using System.Globalization;
using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Kit.Adverts;

/// <summary>
/// Draws the local advert network with the canvas widgets: the banner strip, the
/// interstitial card with its close button (live after the close delay), and the rewarded
/// video's countdown card with a bar and a close button. Closing calls the network's
/// <see cref="AdNetwork.Close"/>. Add it last in a scene so it draws over everything.
/// </summary>
public sealed class AdOverlay : Component
{
    /// <summary>
    /// Labels made once and shared, so a running countdown builds no strings.
    /// </summary>
    private static readonly string[] Seconds = MakeSeconds();

    private AdNetwork network = null!;
    private SceneObject banner = null!;
    private SceneObject card = null!;
    private Panel bannerPanel = null!;
    private Text title = null!;
    private Text body = null!;
    private Text countdown = null!;
    private Image bar = null!;
    private Image barBack = null!;
    private Button close = null!;
    /// <summary>
    /// Whole second on the countdown; -1 matches no real value, since the time left never goes
    /// below 0.
    /// </summary>
    private int shownSecond = -1;
    /// <summary>
    /// Starts outside the enum so that the first Refresh sees a change even when no advert is
    /// showing.
    /// </summary>
    private AdCard shownCard = (AdCard)(-1);

    /// <summary>Makes a root object carrying an overlay; call it after the scene's own widgets.</summary>
    public static AdOverlay Create(World world) => new SceneObject(world, "Ad Overlay").Add<AdOverlay>();

    /// <inheritdoc />
    protected override void OnCreated()
    {
        // Must come first: the button binding and Refresh below both use it.
        network = AdNetwork.For(World);
        const float w = Canvas.ReferenceWidth, h = Canvas.ReferenceHeight;

        banner = Child("Ad Banner", Object);
        bannerPanel = banner.Add(new Panel { Color = new Rgba(250, 250, 246, 240), Roundness = 0f, BorderWidth = 1f, BorderColor = new Rgba(0, 0, 0, 60) });
        bannerPanel.Place(w * 0.5f, 30f, 728f, 60f);
        var tag = Child("Ad Banner Tag", banner).Add(new Image { Sprite = Sprite.Rounded, Color = new Rgba(255, 190, 40) });
        tag.Place(w * 0.5f - 340f, 30f, 36f, 22f);
        var tagText = Child("Ad Banner Tag Text", banner).Add(new Text { Value = "AD", FontSize = 13f, Color = new Rgba(40, 30, 10), Shadow = false });
        tagText.Place(w * 0.5f - 340f, 30f, 36f, 22f);
        var line = Child("Ad Banner Text", banner).Add(new Text
        {
            Value = "Ridgeline Outfitters: field gear for every mission", FontSize = 20f, Color = new Rgba(30, 36, 44), Shadow = false,
        });
        line.Place(w * 0.5f + 20f, 30f, 640f, 40f);
        // On a window taller than 16:9 the banner keeps to the top edge.
        banner.Add(new CanvasAnchor { Vertical = -1 });

        card = Child("Ad Card", Object);
        card.Add(new Panel { Color = new Rgba(0, 0, 0, 190), Roundness = 0f, Modal = true }).Place(w * 0.5f, h * 0.5f, w, h);
        card.Add(new CanvasAnchor { Fill = true });
        Child("Ad Card Face", card).Add(new Panel { Color = new Rgba(244, 246, 248), Roundness = 0.06f }).Place(w * 0.5f, h * 0.5f, 700f, 430f);
        Child("Ad Card Art", card).Add(new Image { Sprite = Sprite.Gradient, Color = new Rgba(40, 110, 180) }).Place(w * 0.5f, h * 0.5f - 95f, 660f, 200f);
        title = Child("Ad Card Title", card).Add(new Text { FontSize = 40f, Color = Rgba.White });
        title.Place(w * 0.5f, h * 0.5f - 110f, 640f, 60f);
        body = Child("Ad Card Body", card).Add(new Text { FontSize = 22f, Color = new Rgba(40, 48, 58), Shadow = false, Wrap = true });
        body.Place(w * 0.5f, h * 0.5f + 40f, 620f, 70f);
        barBack = Child("Ad Card Bar Back", card).Add(new Image { Sprite = Sprite.Rounded, Color = new Rgba(210, 216, 222) });
        barBack.Place(w * 0.5f - 60f, h * 0.5f + 140f, 460f, 14f);
        // Lies exactly over barBack and is made after it, so the filled part draws on top of the
        // track.
        bar = Child("Ad Card Bar", card).Add(new Image { Sprite = Sprite.Rounded, Color = new Rgba(255, 176, 32), FillOrigin = FillOrigin.Left });
        bar.Place(w * 0.5f - 60f, h * 0.5f + 140f, 460f, 14f);
        countdown = Child("Ad Card Countdown", card).Add(new Text { FontSize = 20f, Color = new Rgba(60, 68, 78), Shadow = false, Align = TextAlign.Start });
        countdown.Place(w * 0.5f + 240f, h * 0.5f + 140f, 60f, 30f);
        // The card's one answer: Enter and Esc press it too, once it is live.
        close = Child("Ad Card Close", card).Add(new Button { Label = "CLOSE", LabelSize = 20f, NormalColor = new Rgba(40, 48, 58), Cancels = true, FocusFirst = true });
        close.Place(w * 0.5f + 270f, h * 0.5f - 180f, 110f, 44f);
        close.Bind("Close", network.Close);
        // Switches banner and card to the network's state at once instead of waiting for the first
        // late frame.
        Refresh();
    }

    /// <inheritdoc />
    protected override void OnLateFrame() => Refresh();

    private void Refresh()
    {
        Show(banner, network.BannerVisible);
        if (network.BannerVisible)
        {
            // 30 is half the strip's height of 60, so its outer edge meets the screen edge.
            var y = network.BannerPosition == BannerPosition.Top ? 30f : Canvas.ReferenceHeight - 30f;
            // SmartBanner and Adaptive both take the full reference width.
            var width = network.BannerType == BannerType.Banner ? 728f : Canvas.ReferenceWidth;
            // The panel's own place records what was last applied, so nothing moves while position
            // and type stay the same.
            if (bannerPanel.Center.Y != y || bannerPanel.Size.X != width) PlaceBanner(y, width);
        }

        var showing = network.Showing;
        Show(card, showing != AdCard.None);
        if (showing != shownCard)
        {
            shownCard = showing;
            // Forces the labels to be rewritten: a video skipped at 5 s, then an interstitial,
            // then another video starting at 5 s would otherwise keep the button reading CLOSE.
            shownSecond = -1;
            var video = showing == AdCard.RewardedVideo;
            title.Value = video ? "Watch to earn your reward" : "Gear up for the next mission";
            body.Value = video
                ? "Stay until the timer runs out and the reward is yours. Closing early forfeits it."
                : "Fresh rifles, scopes and grenades every day at the Ridgeline armoury.";
            bar.Enabled = barBack.Enabled = countdown.Enabled = video;
        }
        if (showing == AdCard.None) return;
        // Read each frame because an interstitial becomes closable only as time passes; a video
        // can be closed from the start.
        close.Interactable = network.CanClose;
        if (showing == AdCard.RewardedVideo)
        {
            var left = network.VideoSecondsLeft;
            // With 2 of 5 seconds left the bar is 1 - 2/5 = 0.6 full; a length of zero or less
            // shows it full and avoids the division.
            bar.FillAmount = network.VideoSeconds > 0f ? 1f - left / network.VideoSeconds : 1f;
            // Rounded up, so 0.2 s left still reads "1 s" and 0 means the video has run out, the
            // same test by which Close counts it as watched.
            var second = (int)MathF.Ceiling(left);
            if (second != shownSecond)
            {
                shownSecond = second;
                // Capped at the last label: with 150 s left it reads "120 s" until the time falls
                // below that.
                countdown.Value = second > 0 ? Seconds[Math.Min(second, Seconds.Length - 1)] : "done";
                close.Label = second > 0 ? "SKIP" : "CLAIM";
            }
        }
        else
        {
            close.Label = "CLOSE";
        }
    }

    /// <summary>
    /// Children hold canvas positions of their own, so each is shifted by the same amount as the
    /// panel; the shift must be measured before the panel itself is placed.
    /// </summary>
    private void PlaceBanner(float y, float width)
    {
        var dy = y - bannerPanel.Center.Y;
        foreach (var child in banner.Children)
            if (child.Get<UiElement>() is { } e) e.Center += new Vector2(0f, dy);
        bannerPanel.Place(Canvas.ReferenceWidth * 0.5f, y, width, 60f);
    }

    private static void Show(SceneObject o, bool on)
    {
        // Called every frame, so SetActive runs only on a real change.
        if (o.SwitchedOn != on) o.SetActive(on);
    }

    private SceneObject Child(string name, SceneObject parent) => new(World, name, parent);

    private static string[] MakeSeconds()
    {
        // 121 entries cover 0 to 120, so the index is the number of seconds.
        var s = new string[121];
        for (var i = 0; i < s.Length; i++) s[i] = i.ToString(CultureInfo.InvariantCulture) + " s";
        return s;
    }
}
