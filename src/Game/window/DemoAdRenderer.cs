/*
 * Paints the demo network's ads from their present state, with Draw as the way in: banner strips
 * first, then the full-screen ad, which is opaque and has to cover them. DrawFullScreen chooses a
 * card page or a video look by the ad's kind, then lays the badge, the advertiser's button, the
 * close area and the progress bar over it. All motion is worked out from a clock value and the
 * fixed numbers of Hash, so no animation state is stored and the same time gives the same picture.
 * The fields that change hold only cached texts and a scratch buffer for star corners. The pointer
 * affects hover looks alone; clicks are not handled here.
 */
using System.Numerics;
using Blastline.AdNetwork;
using Blastline.Ads;
using Blastline.Engine;
using Blastline.Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Blastline.Window;

/// <summary>
/// Draws the demo network's ads above everything: the banner strips, and the full-screen ad on
/// show with its animated creative, its buttons exactly where <see cref="DemoAdLayout"/> puts them
/// (that is where the clicks land), its countdowns and progress bar. The pictures are made here
/// from the creative's colours and motif; nothing is loaded.
/// </summary>
public sealed class DemoAdRenderer : IDrawPass
{
    const string AdBadge = "Ad";
    const string DemoLabel = "DEMO AD  \u00B7  fictional advertiser";
    const string SkipLabel = "Skip \u203A";
    const string CloseLabel = "Close \u2715";
    const string RewardEarned = "\u2713 Reward earned";
    const string WatchToEnd = "Watch to the end for your reward";
    const string Rating = "\u2605\u2605\u2605\u2605\u2605  4.9  \u00B7  free demo";

    static readonly Color Badge = new(255, 200, 61, 255);
    static readonly Color BadgeText = new(28, 24, 16, 255);
    static readonly Color Good = new(74, 201, 120, 255);

    readonly UiFonts fonts;
    // Countdown texts by second, made on first use: steady drawing allocates nothing.
    readonly string?[] skipIn = new string?[128];
    /// <summary>
    /// Each wording needs its own array, because a slot keeps the first text put into it. The slots
    /// stand for 0 to 127 seconds.
    /// </summary>
    readonly string?[] rewardIn = new string?[128];
    readonly string?[] plainNumber = new string?[128];
    /// <summary>
    /// Looked up by the creative object itself, not by equal content, so the initials are worked
    /// out once per object and would not follow a later change of its advertiser name.
    /// </summary>
    readonly Dictionary<AdCreative, string> initials = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch corners that Star overwrites on each call, using the first 10. Being shared, they
    /// allow only one star at a time, so drawing must stay on one thread.
    /// </summary>
    readonly Vector2[] starPoints = new Vector2[12];

    public DemoAdRenderer(UiFonts fonts) => this.fonts = fonts;

    public void Draw(GameEngine engine, int width, int height)
    {
        var network = DemoAdNetwork.Of(engine);
        if (network == null) return;
        // Comes before any text is measured or drawn below, and is skipped with all the rest when
        // the engine has no demo network.
        fonts.Find();
        var banners = network.Banners;
        // While a house ad is up the count is 0, which skips the strips but not the full-screen ad
        // further down.
        int bannerCount = DrawsBanners(engine) ? banners.Count : 0;
        for (int i = 0; i < bannerCount; i++)
        {
            var b = banners[i];
            if (b.OnScreen && b.Creative != null)
                DrawBanner(b.Creative, DemoAdLayout.Banner(width, height, b.Size, b.Position), (float)network.Clock);
        }
        var ad = network.Showing;
        if (ad != null) DrawFullScreen(ad, new DemoAdLayout(width, height), engine.Input.Now.Pointer);
    }

    /// <summary>Banners go over the game, but not over a house ad, which covers the screen as the network's own ads do.</summary>
    public static bool DrawsBanners(GameEngine engine) => !Varno_Ads.IsUp(engine);

    // ---- banner ------------------------------------------------------------------------

    void DrawBanner(AdCreative c, RectF r, float t)
    {
        // The strip counts as 50 points high, so all its measures follow its height: a strip 100
        // pixels high gives u = 2 and an icon 76 pixels wide.
        float u = r.Height / 50f; // one density-independent point of the strip
        Color back = Argb(c.Back), front = Argb(c.Front), accent = Argb(c.Accent);
        // The gradient call takes whole pixels and the casts cut fractions off, so the size is
        // rounded up first; otherwise a sliver could stay unpainted at the right or bottom edge.
        RL.DrawRectangleGradientH((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), back, Mix(back, accent, 0.22f));

        // The motif moves behind the words; the icon stays a clean app tile with a shine passing over.
        Clip(r);
        // Motif shapes run past their area, so this has to happen between Clip and EndScissorMode.
        // Raylib's scissor does not nest: this one is closed before the icon opens its own.
        DrawMotif(c.Motif, r, t, Fade(front, 0.26f), Fade(accent, 0.24f), u * 0.45f, 8, new Vector2(r.XMax - 40 * u, r.Center.Y));
        // Lays the back colour over the left three quarters again, 85 percent strong at the left
        // and fading to nothing, so the words stand on calm ground while the motif shows at the
        // right.
        RL.DrawRectangleGradientH((int)r.X, (int)r.Y, (int)(r.Width * 0.75f), (int)MathF.Ceiling(r.Height), Fade(back, 0.85f), Fade(back, 0f));
        RL.EndScissorMode();
        var icon = new RectF(r.X + 6 * u, r.Y + 6 * u, 38 * u, 38 * u);
        RL.DrawRectangleRounded(Rect(icon), 0.3f, 8, front);
        Clip(icon);
        // One pass takes 3 seconds, from 0.7 icon widths left of the tile to 0.7 past its right
        // side; at t = 1.5 the value is 0.5, the middle. Both ends lie outside the clipped tile,
        // so the jump back is not seen.
        float sweep = (t % 3f) / 3f * 2.4f - 0.7f;
        RL.DrawRectanglePro(new Rectangle(icon.X + icon.Width * sweep, icon.Center.Y, 9 * u, 70 * u), new Vector2(4.5f * u, 35 * u), 25, new Color(255, 255, 255, 70));
        RL.EndScissorMode();
        DrawInitials(c, icon.Center, 17 * u, back, front);

        // Name and tagline, shrunk to fit where a long tagline would run under the arrow.
        float left = icon.XMax + 8 * u, right = r.XMax - 34 * u;
        // The extra 24 points held back are for the tag after the name: a gap of 6 and a width of
        // 18.
        float nameSize = FitSize(c.Advertiser, 15 * u, true, right - left - 24 * u);
        DrawText(c.Advertiser, left, r.Y + 7 * u, nameSize, true, front);
        // The "Ad" tag right after the name, as native ads carry it.
        var tag = new RectF(left + TextWidth(c.Advertiser, nameSize, true) + 6 * u, r.Y + 9 * u, 18 * u, 12 * u);
        RL.DrawRectangleRounded(Rect(tag), 0.3f, 6, Badge);
        TextCentered(AdBadge, tag.Center.X, tag.Center.Y, 9 * u, true, BadgeText);
        float tagSize = FitSize(c.Tagline, 10.5f * u, false, right - left);
        DrawText(c.Tagline, left, r.Y + 28 * u, tagSize, false, Fade(Mix(front, Color.White, 0.5f), 0.85f));

        // A round arrow at the right, as strips invite a tap.
        var arrow = new Vector2(r.XMax - 18 * u, r.Center.Y);
        RL.DrawCircleV(arrow, 11 * u, accent);
        Chevron(arrow, 4.5f * u, 2.2f * u, back);

        // A hairline and a soft shadow part the strip from the game under it.
        bool top = r.Y <= 0.5f;
        // A strip that starts within half a pixel of the screen's top has the game below it, so
        // its lower edge is the one to mark; any other strip is marked on its upper edge.
        float edge = top ? r.YMax : r.Y;
        RL.DrawRectangleRec(new Rectangle(r.X, top ? edge - u : edge, r.Width, u), Fade(accent, 0.7f));
        // The shadow falls outside the strip, on the game, and is darkest where it touches the
        // strip, so the two colours swap places between a top and a bottom strip.
        RL.DrawRectangleGradientV((int)r.X, (int)(top ? edge : edge - 6 * u), (int)r.Width, (int)(6 * u),
            top ? new Color(0, 0, 0, 90) : new Color(0, 0, 0, 0), top ? new Color(0, 0, 0, 0) : new Color(0, 0, 0, 90));
    }

    // ---- full screen -------------------------------------------------------------------

    void DrawFullScreen(DemoAd ad, DemoAdLayout layout, Vector2 mouse)
    {
        var c = ad.Creative;
        int w = layout.Width, h = layout.Height;
        float s = layout.Scale, t = (float)ad.Elapsed;
        Color back = Argb(c.Back), front = Argb(c.Front), accent = Argb(c.Accent);
        var deep = Mix(back, Color.Black, 0.45f);
        // Opaque under everything: nothing of the game shows through.
        RL.DrawRectangleGradientV(0, 0, w, h, Mix(back, accent, 0.12f), deep);

        // Interstitials get the card page, the other kinds the moving picture. Either one fills
        // the screen, so the badge, buttons and bar must be drawn after it.
        if (ad.Kind == DemoAdKind.Interstitial) DrawPage(ad, layout, back, front, accent);
        else DrawVideo(ad, layout, back, front, accent);

        // A dark band keeps the badge and the buttons readable over any creative.
        RL.DrawRectangleGradientV(0, 0, w, (int)(110 * s), new Color(0, 0, 0, 120), new Color(0, 0, 0, 0));

        var badge = new RectF(24 * s, 30 * s, 44 * s, 28 * s);
        RL.DrawRectangleRounded(Rect(badge), 0.35f, 8, Badge);
        TextCentered(AdBadge, badge.Center.X, badge.Center.Y, 17 * s, true, BadgeText);
        // Small print keeps a readable floor on small windows.
        float small = MathF.Max(11f, 14 * s);
        DrawText(DemoLabel, badge.XMax + 12 * s, badge.Center.Y - small * 0.6f, small, false, new Color(255, 255, 255, 200));

        // The advertiser's button.
        var action = layout.Action;
        bool overAction = action.Contains(mouse);
        // Swings between 0 and 1 about every 2 seconds, widening the glow from 4 to 8 points. An
        // interstitial stays at 0, which keeps its button as still as its page.
        float pulse = ad.Kind == DemoAdKind.Interstitial ? 0 : 0.5f + 0.5f * MathF.Sin(t * 3.2f);
        var glow = Inflate(action, (4 + 4 * pulse) * s);
        RL.DrawRectangleRounded(Rect(Offset(action, 0, 6 * s)), 1f, 16, new Color(0, 0, 0, 110));
        RL.DrawRectangleRounded(Rect(glow), 1f, 16, Fade(accent, 0.18f + 0.12f * pulse));
        RL.DrawRectangleRounded(Rect(action), 1f, 16, overAction ? Mix(accent, Color.White, 0.25f) : accent);
        if (overAction) RL.DrawRectangleRoundedLinesEx(Rect(Inflate(action, 2 * s)), 1f, 16, 2.5f * s, Color.White);
        var label = ReadableOn(accent, back);
        float actionSize = FitSize(c.Action, 26 * s, true, action.Width - 40 * s);
        // The text sits 12 points left of the middle and the arrow's centre 16 points past the
        // text's end, so the pair looks roughly centred. The 40 points held back when fitting the
        // size keep both inside the button.
        TextCentered(c.Action, action.Center.X - 12 * s, action.Center.Y, actionSize, true, label);
        Chevron(new Vector2(action.Center.X + TextWidth(c.Action, actionSize, true) * 0.5f + 4 * s, action.Center.Y), 6 * s, 3 * s, label);
        if (ad.Note != null)
            TextCentered(ad.Note, action.Center.X, action.YMax + 24 * s, MathF.Max(12f, 16 * s), false, new Color(255, 255, 255, 215));

        DrawCloseArea(ad, layout, mouse, accent);

        if (ad.IsVideo)
        {
            var bar = layout.Progress;
            RL.DrawRectangleRec(Rect(bar), new Color(0, 0, 0, 150));
            // Progress is used as a fraction of the bar's full width. The change to green uses the
            // same Ended flag as the reward pill, so both turn together.
            RL.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width * ad.Progress, bar.Height), ad.Ended ? Good : accent);
        }
    }

    /// <summary>
    /// Everything enters by elapsed time: the emblem first, then plate and name, then the tagline.
    /// After 1.1 seconds only the motif and the emblem's breathing still move.
    /// </summary>
    void DrawVideo(DemoAd ad, DemoAdLayout layout, Color back, Color front, Color accent)
    {
        var c = ad.Creative;
        float s = layout.Scale, t = (float)ad.Elapsed;
        var screen = new RectF(0, 0, layout.Width, layout.Height);
        var centre = new Vector2(layout.Width * 0.5f, layout.Height * 0.31f);
        // Busy patterns go quieter so the words stay readable over them.
        float strength = c.Motif switch { AdMotif.Grid => 0.6f, AdMotif.Stripes => 0.7f, _ => 1f };
        DrawMotif(c.Motif, screen, t, Fade(front, 0.55f * strength), Fade(accent, 0.6f * strength), s, 26, centre);

        // Both ramps are held between 0 and 1, as they serve as opacity. At t = 0.5 reveal is 0.5,
        // while tagReveal would be -0.2 and stays at 0.
        float reveal = Math.Clamp((t - 0.25f) / 0.5f, 0f, 1f);
        float tagReveal = Math.Clamp((t - 0.6f) / 0.5f, 0f, 1f);
        float nameSize = FitSize(c.Advertiser, 64 * s, true, layout.Width - 120 * s);
        float tagSize = FitSize(c.Tagline, 28 * s, false, layout.Width - 120 * s);
        // A title plate behind the emblem and the words, as a video's end card has.
        float plateW = MathF.Min(layout.Width - 40 * s, MathF.Max(TextWidth(c.Advertiser, nameSize, true), TextWidth(c.Tagline, tagSize, false)) + 90 * s);
        // The plate starts 30 points under the emblem's centre, so the emblem, 72 points in
        // radius, overlaps its top. Its 180 points take in the name at 118 and the tagline at 176
        // below that centre; moving one means checking the others.
        var plate = new RectF(centre.X - plateW * 0.5f, centre.Y + 30 * s, plateW, 180 * s);
        RL.DrawRectangleRounded(Rect(plate), 0.25f, 12, Fade(Mix(back, Color.Black, 0.25f), 0.75f * reveal));

        // The emblem pops in, then breathes.
        float pop = MathF.Min(1f, t / 0.45f);
        // The first factor rises fast and then slows: halfway, pop = 0.5 gives 1 - 0.25 = 0.75 of
        // the full size. The second swings the size by 3.5 percent either way.
        float grow = (1f - (1f - pop) * (1f - pop)) * (1f + 0.035f * MathF.Sin(t * 2.6f));
        float radius = 72 * s * grow;
        RL.DrawCircleV(centre + new Vector2(0, 6 * s), radius + 4 * s, new Color(0, 0, 0, 70));
        RL.DrawCircleV(centre, radius + 6 * s, accent);
        RL.DrawCircleV(centre, radius, front);
        DrawInitials(c, centre, 54 * s * grow, back, front);

        // The name starts 24 points low and rises as it fades in. The tagline is placed from
        // nameY, so it rides along.
        float nameY = centre.Y + 118 * s + (1f - reveal) * 24 * s;
        TextCentered(c.Advertiser, centre.X + 3 * s, nameY + 4 * s, nameSize, true, Fade(Color.Black, 0.35f * reveal));
        TextCentered(c.Advertiser, centre.X, nameY, nameSize, true, Fade(front, reveal));
        TextCentered(c.Tagline, centre.X, nameY + 58 * s, tagSize, false, Fade(Mix(front, Color.White, 0.6f), tagReveal));
    }

    /// <summary>
    /// The card takes the room between the top band and the advertiser's button, with a picture in
    /// its upper 56 percent and the words centred in what remains. Passing a reduced t to DrawMotif
    /// is what slows the motion down.
    /// </summary>
    void DrawPage(DemoAd ad, DemoAdLayout layout, Color back, Color front, Color accent)
    {
        var c = ad.Creative;
        float s = layout.Scale, t = (float)ad.Elapsed;
        var screen = new RectF(0, 0, layout.Width, layout.Height);
        // A still page: the motif drifts slowly and faintly behind a card.
        DrawMotif(c.Motif, screen, t * 0.3f, Mix(back, front, 0.14f), Mix(back, accent, 0.14f), s, 18, screen.Center);

        float cardW = MathF.Min(620 * s, layout.Width - 40 * s);
        // The card ends 26 points above the button wherever the layout puts it, so a low window
        // gives a shorter card and the parts inside must cope with that.
        float top = 96 * s, bottom = layout.Action.Y - 26 * s;
        var card = new RectF(layout.Width * 0.5f - cardW * 0.5f, top, cardW, bottom - top);
        RL.DrawRectangleRounded(Rect(Offset(card, 0, 8 * s)), 0.08f, 12, new Color(0, 0, 0, 80));
        RL.DrawRectangleRounded(Rect(card), 0.08f, 12, Mix(back, Color.White, 0.1f));

        var hero = new RectF(card.X + 14 * s, card.Y + 14 * s, card.Width - 28 * s, card.Height * 0.56f);
        RL.DrawRectangleGradientV((int)hero.X, (int)hero.Y, (int)hero.Width, (int)hero.Height, Mix(back, accent, 0.3f), Mix(back, Color.Black, 0.2f));
        var centre = hero.Center;
        Clip(hero);
        DrawMotif(c.Motif, hero, t * 0.45f, Fade(front, 0.5f), Fade(accent, 0.55f), s * 0.8f, 14, centre);
        RL.EndScissorMode();
        // The limit by the picture's height keeps the emblem inside it on a low window, where 58
        // points would be too much.
        float radius = MathF.Min(58 * s, hero.Height * 0.36f) * (1f + 0.02f * MathF.Sin(t * 1.6f));
        RL.DrawCircleV(centre + new Vector2(0, 5 * s), radius + 4 * s, new Color(0, 0, 0, 70));
        RL.DrawCircleV(centre, radius + 5 * s, accent);
        RL.DrawCircleV(centre, radius, front);
        DrawInitials(c, centre, radius * 0.78f, back, front);

        float room = card.Width - 48 * s;
        float nameSize = FitSize(c.Advertiser, 46 * s, true, room);
        float tagProbe = FitSize(c.Tagline, 22 * s, false, room);
        // Estimated height of the three text lines. The factors 1.25 and 1.6 are the same ones
        // that move y further down, so they must change together. At scale 1 with nothing shrunk
        // it is 57.5 + 35.2 + 17 = 109.7.
        float block = nameSize * 1.25f + tagProbe * 1.6f + 17 * s;
        // Centres the words between picture and card edge. When the room is too small the second
        // value falls under 10 points, even below zero, and the fixed gap wins.
        float y = hero.YMax + MathF.Max(10 * s, (card.YMax - hero.YMax - block) * 0.5f);
        TextCentered(c.Advertiser, card.Center.X, y + nameSize * 0.6f, nameSize, true, front);
        y += nameSize * 1.25f;
        float tagSize = tagProbe;
        TextCentered(c.Tagline, card.Center.X, y + tagSize * 0.6f, tagSize, false, Mix(front, Color.White, 0.55f));
        y += tagSize * 1.6f;
        // The rating is the part that gives way: it is left out when fewer than 16 points remain
        // under the tagline.
        if (y + 16 * s < card.YMax) TextCentered(Rating, card.Center.X, y + 8 * s, 17 * s, false, accent);
    }

    void DrawCloseArea(DemoAd ad, DemoAdLayout layout, Vector2 mouse, Color accent)
    {
        var close = layout.Close;
        float s = layout.Scale;
        // No hover before the ad can be closed, so the area does not look like a button while it
        // is still counting down.
        bool hover = ad.CanClose && close.Contains(mouse);
        var greyed = new Color(255, 255, 255, 130);
        switch (ad.Kind)
        {
            case DemoAdKind.Video:
                if (ad.CanClose) Button(close, SkipLabel, hover, s);
                else
                {
                    Pill(close, new Color(0, 0, 0, 110));
                    TextCentered(Cached(skipIn, ad.SecondsToClose, "Skip in "), close.Center.X, close.Center.Y, 20 * s, false, greyed);
                }
                break;

            case DemoAdKind.RewardedVideo:
                {
                    // The reward's state sits left of the close button.
                    var status = new RectF(close.X - 212 * s, close.Y, 200 * s, close.Height);
                    // The reward depends on Ended and the button on CanClose, and the two are
                    // tested apart: a viewer may be able to close before the reward is earned, and
                    // then the note under the button is shown as well. The status pill ends 12
                    // points left of the button.
                    if (ad.Ended)
                    {
                        Pill(status, Fade(Good, 0.92f));
                        TextCentered(RewardEarned, status.Center.X, status.Center.Y, 19 * s, true, Color.White);
                    }
                    else
                    {
                        Pill(status, new Color(0, 0, 0, 130));
                        TextCentered(Cached(rewardIn, ad.SecondsLeft, "Reward in ", " s"), status.Center.X, status.Center.Y, 19 * s, true, Color.White);
                    }
                    if (ad.CanClose)
                    {
                        Button(close, CloseLabel, hover, s);
                        if (!ad.Ended)
                        {
                            float small = MathF.Max(11f, 14 * s);
                            DrawText(WatchToEnd, close.XMax - TextWidth(WatchToEnd, small, false), close.YMax + 10 * s, small, false, new Color(255, 255, 255, 190));
                        }
                    }
                    break;
                }

            default:
                if (ad.CanClose) Button(close, CloseLabel, hover, s);
                else
                {
                    // A small ring counting down to the close button, at the button's right end.
                    float r = close.Height * 0.42f;
                    var centre = new Vector2(close.XMax - close.Height * 0.5f, close.Center.Y);
                    // The share of the wait still to go, from 1 down to 0. With CloseAfter 5 and 2
                    // seconds elapsed it is 0.6. The lower limit on the divisor avoids dividing by
                    // zero when CloseAfter is 0.
                    float left = (float)Math.Clamp((ad.CloseAfter - ad.Elapsed) / Math.Max(0.001, ad.CloseAfter), 0, 1);
                    RL.DrawCircleV(centre, r, new Color(0, 0, 0, 120));
                    // Raylib's angle -90 is the top of the circle, and larger angles go clockwise.
                    // A share of 0.6 draws 216 degrees, from -90 to 126, and the open end moves
                    // back towards the top.
                    RL.DrawRing(centre, r - 3 * s, r, -90, -90 + 360 * left, 32, accent);
                    TextCentered(Cached(plainNumber, ad.SecondsToClose, ""), centre.X, centre.Y, 17 * s, true, greyed);
                }
                break;
        }
    }

    void Button(RectF r, string label, bool hover, float s)
    {
        Pill(r, hover ? new Color(255, 255, 255, 235) : new Color(0, 0, 0, 150));
        RL.DrawRectangleRoundedLinesEx(Rect(r), 1f, 16, 2f * s, new Color(255, 255, 255, hover ? 255 : 200));
        TextCentered(label, r.Center.X, r.Center.Y, 21 * s, true, hover ? new Color(20, 22, 28, 255) : Color.White);
    }

    /// <summary>
    /// Roundness 1 turns the short sides into half circles.
    /// </summary>
    static void Pill(RectF r, Color color) => RL.DrawRectangleRounded(Rect(r), 1f, 16, color);

    // ---- creatives ---------------------------------------------------------------------

    /// <summary>The moving picture of a motif inside an area; u is the size of one point in pixels.</summary>
    void DrawMotif(AdMotif motif, RectF a, float t, Color front, Color accent, float u, int count, Vector2 focus)
    {
        // Only Bubbles and Stars use count, and only Rings uses focus. A motif without a case
        // draws nothing and leaves the plain background.
        switch (motif)
        {
            case AdMotif.Bubbles: Bubbles(a, t, front, accent, u, count); break;
            case AdMotif.Stripes: Stripes(a, t, front, accent, u); break;
            case AdMotif.Stars: Stars(a, t, front, accent, u, count); break;
            case AdMotif.Waves: Waves(a, t, front, accent, u); break;
            case AdMotif.Rings: Rings(a, t, front, accent, u, focus); break;
            case AdMotif.Grid: Grid(a, t, front, accent, u); break;
        }
    }

    /// <summary>
    /// Size, speed, start and column come from Hash with the bubble's index, so each bubble keeps
    /// its own ways from frame to frame with nothing stored.
    /// </summary>
    static void Bubbles(RectF a, float t, Color front, Color accent, float u, int count)
    {
        for (int i = 0; i < count; i++)
        {
            float r = u * (10 + 34 * Hash(i, 1));
            float span = a.Height + 2 * r;
            float speed = u * (40 + 70 * Hash(i, 2));
            // The path is the area's height plus a full bubble, so the wrap happens out of sight.
            // For an area from 0 to 100 and r = 10 the span is 120, and y runs from 110 up to -10.
            float y = a.YMax + r - (t * speed + Hash(i, 3) * span) % span;
            float x = a.X + Hash(i, 4) * a.Width + MathF.Sin(t * (0.7f + Hash(i, 5)) + i) * u * 16;
            var color = (i & 1) == 0 ? front : accent;
            RL.DrawCircleV(new Vector2(x, y), r, color);
            // The highlight takes its strength from the bubble's own alpha, so it stays faint
            // where the motif is faint.
            RL.DrawCircleV(new Vector2(x - r * 0.35f, y - r * 0.35f), r * 0.28f, Fade(Color.White, color.A / 255f * 0.6f));
        }
    }

    static void Stripes(RectF a, float t, Color front, Color accent, float u)
    {
        const float angle = 28f;
        float rad = angle * MathF.PI / 180f;
        var n = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        // The bands are tilted, so they are made longer than the diagonal to reach across the
        // area.
        float diag = MathF.Sqrt(a.Width * a.Width + a.Height * a.Height);
        float period = 120 * u, band = 46 * u;
        // Colours alternate, so the pattern repeats only after two periods; wrapping after one
        // would make the bands swap colours. At 90 points a second that is a loop of 240 / 90,
        // about 2.7 seconds.
        float scroll = (t * 90 * u) % (2 * period);
        var c = a.Center;
        int k = 0;
        // Starts two periods early because scroll pushes the bands on by up to that much, which
        // would otherwise open a gap on the near side.
        for (float d = -diag * 0.5f - 2 * period; d < diag * 0.5f + period; d += period, k++)
        {
            var p = c + n * (d + scroll);
            var color = (k & 1) == 0 ? front : accent;
            RL.DrawRectanglePro(new Rectangle(p.X, p.Y, band, diag + 4 * period), new Vector2(band * 0.5f, (diag + 4 * period) * 0.5f), angle, color);
            RL.DrawRectanglePro(new Rectangle(p.X + n.X * band, p.Y + n.Y * band, band * 0.12f, diag + 4 * period), new Vector2(band * 0.06f, (diag + 4 * period) * 0.5f), angle, Fade(color, 0.6f));
        }
        // Speed streaks racing across.
        for (int i = 0; i < 5; i++)
        {
            float len = u * (80 + 120 * Hash(i, 7));
            // Runs from one length left of the area to one length past its right side, so a streak
            // is out of sight when it wraps.
            float x = a.X - len + (t * u * (500 + 300 * Hash(i, 8)) + Hash(i, 9) * a.Width * 2) % (a.Width + len * 2);
            float y = a.Y + a.Height * (0.1f + 0.8f * Hash(i, 10));
            RL.DrawRectangleRec(new Rectangle(x, y, len, MathF.Max(1, 3 * u)), Fade(Color.White, front.A / 255f * 0.7f));
        }
    }

    void Stars(RectF a, float t, Color front, Color accent, float u, int count)
    {
        for (int i = 0; i < count * 3; i++)
        {
            // Dust drifting slowly left.
            float x = a.X + ((Hash(i, 11) * a.Width - t * u * (6 + 14 * Hash(i, 12))) % a.Width + a.Width) % a.Width;
            float y = a.Y + Hash(i, 13) * a.Height;
            float tw = 0.5f + 0.5f * MathF.Sin(t * (2 + 3 * Hash(i, 14)) + i);
            RL.DrawCircleV(new Vector2(x, y), u * (1.2f + 1.6f * Hash(i, 15)), Fade(Color.White, (front.A / 255f) * (0.3f + 0.5f * tw)));
        }
        for (int i = 0; i < count; i++)
        {
            // In C# the remainder keeps the sign of the left side, so it turns negative as the
            // star drifts left. Adding the width and taking the remainder again brings it back
            // into the area: for a width of 100, -30 becomes 70.
            float x = a.X + ((Hash(i, 16) * a.Width - t * u * 20) % a.Width + a.Width) % a.Width;
            float y = a.Y + Hash(i, 17) * a.Height;
            float size = u * (10 + 22 * Hash(i, 18)) * (0.8f + 0.25f * MathF.Sin(t * 2.4f + i * 1.7f));
            Star(new Vector2(x, y), size, t * (0.4f + Hash(i, 19)) * ((i & 1) == 0 ? 1 : -1), (i % 3) == 0 ? accent : front);
        }
        // Two comets streak across now and then.
        for (int i = 0; i < 2; i++)
        {
            // Cycles of 2.6 and 3.7 seconds keep the two comets from flying in step.
            float cycle = 2.6f + i * 1.1f;
            float f = ((t + i * 1.3f) % cycle) / cycle;
            // As f goes from 0 to 1 the head moves from 1.1 widths to -0.2, entering past the
            // right edge and leaving past the left while it sinks.
            var head = new Vector2(a.X + a.Width * (1.1f - f * 1.3f), a.Y + a.Height * (0.15f + 0.3f * i + f * 0.35f));
            // Points up and to the right, back along the flight, so the shrinking and fading discs
            // form a tail behind the head.
            var dir = Vector2.Normalize(new Vector2(1.3f, -0.35f));
            for (int k = 0; k < 6; k++)
                RL.DrawCircleV(head + dir * (k * 14 * u), u * (7 - k), Fade(accent, (accent.A / 255f) * (1f - k / 6f)));
            RL.DrawCircleV(head, u * 4, Fade(Color.White, front.A / 255f));
        }
    }

    void Star(Vector2 c, float r, float spin, Color color)
    {
        for (int k = 0; k < 10; k++)
        {
            // Corners are 36 degrees apart and alternate between the full radius and 0.45 of it.
            // The quarter turn taken off puts the first tip at the top when spin is 0.
            float ang = spin + k * MathF.PI / 5f - MathF.PI / 2f;
            float rr = (k & 1) == 0 ? r : r * 0.45f;
            starPoints[k] = c + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * rr;
        }
        // A star is not convex, so it is filled as ten triangles around its centre; the remainder
        // joins the last corner to the first.
        for (int k = 0; k < 10; k++) Triangle(c, starPoints[k], starPoints[(k + 1) % 10], color);
    }

    static void Waves(RectF a, float t, Color front, Color accent, float u)
    {
        // A sun above the water, with a soft halo.
        var sun = new Vector2(a.X + a.Width * 0.78f, a.Y + a.Height * 0.3f);
        float sunAlpha = MathF.Min(1f, accent.A / 255f * 1.5f);
        float sunR = u * 70 * (1f + 0.04f * MathF.Sin(t * 1.5f));
        RL.DrawCircleGradient((int)sun.X, (int)sun.Y, sunR * 1.6f, Fade(accent, sunAlpha * 0.35f), Fade(accent, 0f));
        RL.DrawCircleV(sun, sunR, Fade(accent, sunAlpha));
        // Width of one column of water. The floor of 3 pixels limits the number of triangles and
        // keeps the loop below moving forward when u is tiny.
        float step = MathF.Max(3f, 10f * u);
        for (int layer = 0; layer < 3; layer++)
        {
            // Each further layer lies lower, with smaller, shorter and faster waves running the
            // other way, and is painted over the ones before.
            float baseY = a.Y + a.Height * (0.58f + 0.13f * layer);
            float amp = u * (22 - 5 * layer);
            float wave = u * (300 - 60 * layer);
            float phase = t * (1.1f + 0.45f * layer) * ((layer & 1) == 0 ? 1 : -1);
            var color = layer == 1 ? accent : front;
            if (layer == 2) color = Mix(front, accent, 0.5f);
            // Quads side by side, never overlapping: overlaps of a see-through colour would show as seams.
            float x0 = a.X, y0 = WaveY(x0, baseY, amp, wave, phase, a.YMax);
            while (x0 < a.XMax)
            {
                float x1 = MathF.Min(a.XMax, x0 + step), y1 = WaveY(x1, baseY, amp, wave, phase, a.YMax);
                Triangle(new Vector2(x0, y0), new Vector2(x0, a.YMax), new Vector2(x1, a.YMax), color);
                Triangle(new Vector2(x0, y0), new Vector2(x1, a.YMax), new Vector2(x1, y1), color);
                // The next column starts with this one's right edge and height, so the surface has
                // no gaps.
                x0 = x1;
                y0 = y1;
            }
        }
    }

    /// <summary>
    /// Adds a longer wave of 0.3 times the height to the main one, so the crests look less regular.
    /// Y grows downwards, so the minimum stops the surface at the area's bottom and a column
    /// shrinks to nothing instead of turning over.
    /// </summary>
    static float WaveY(float x, float baseY, float amp, float wave, float phase, float bottom)
        => MathF.Min(bottom, baseY + MathF.Sin(x / wave * MathF.Tau + phase) * amp + MathF.Sin(x / wave * 2.7f + phase * 1.7f) * amp * 0.3f);

    static void Rings(RectF a, float t, Color front, Color accent, float u, Vector2 focus)
    {
        float reach = MathF.Sqrt(a.Width * a.Width + a.Height * a.Height) * 0.6f;
        const int count = 6;
        for (int k = 0; k < count; k++)
        {
            // Six rings share a cycle of 2.8 seconds at even offsets: k = 3 is half a cycle ahead
            // of k = 0, and a new ring starts about every 0.47 seconds.
            float f = (t / 2.8f + k / (float)count) % 1f;
            float r = f * reach;
            float th = u * (6 + 14 * (1 - f));
            var color = (k & 1) == 0 ? front : accent;
            // A young ring is thicker than its radius, so the inner radius is held at 0. The alpha
            // reaches 0 at full reach, which hides the jump back to the centre.
            RL.DrawRing(focus, MathF.Max(0, r - th), r, 0, 360, 64, Fade(color, color.A / 255f * (1f - f)));
        }
        for (int i = 0; i < 8; i++)
        {
            float orbit = u * (110 + 40 * (i % 3));
            float ang = t * (0.8f + 0.2f * (i % 3)) + i * MathF.Tau / 8f;
            RL.DrawCircleV(focus + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * orbit, u * (5 + 3 * (i % 2)), (i & 1) == 0 ? accent : front);
        }
    }

    static void Grid(RectF a, float t, Color front, Color accent, float u)
    {
        float cell = 58 * u;
        // One column and row more than needed, then centred, so the overhang is equal on both
        // sides. A width of 100 with cells of 58 gives 3 columns, the first centred 8 before the
        // left edge.
        int cols = (int)MathF.Ceiling(a.Width / cell) + 1, rows = (int)MathF.Ceiling(a.Height / cell) + 1;
        float ox = a.X + (a.Width - (cols - 1) * cell) * 0.5f, oy = a.Y + (a.Height - (rows - 1) * cell) * 0.5f;
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < cols; i++)
            {
                // The phase falls with i + j, so the pulse travels diagonally from top left to
                // bottom right. Squares grow from 0.3 to 0.8 of a cell and so do not touch.
                float f = 0.5f + 0.5f * MathF.Sin(t * 2.2f - (i + j) * 0.45f);
                float size = cell * (0.3f + 0.5f * f);
                var color = ((i + j) & 1) == 0 ? front : accent;
                var r = new Rectangle(ox + i * cell - size * 0.5f, oy + j * cell - size * 0.5f, size, size);
                RL.DrawRectangleRounded(r, 0.35f, 6, Fade(color, color.A / 255f * (0.35f + 0.65f * f)));
            }
    }

    void DrawInitials(AdCreative c, Vector2 centre, float px, Color back, Color front)
    {
        if (!initials.TryGetValue(c, out var text))
        {
            text = Initials(c.Advertiser);
            initials[c] = text;
        }
        // The letters stand on a fill of the front colour, hence the choice of a readable colour
        // against it. Wide pairs shrink to 1.7 times the wanted size to stay inside the emblem.
        TextCentered(text, centre.X, centre.Y, FitSize(text, px, true, px * 1.7f), true, ReadableOn(front, back));
    }

    /// <summary>First letters of the first two words: "Moss &amp; Pine Tea" gives "MP".</summary>
    static string Initials(string name)
    {
        Span<char> buf = stackalloc char[2];
        int n = 0;
        bool start = true;
        foreach (char ch in name)
        {
            if (char.IsWhiteSpace(ch)) { start = true; continue; }
            // Only the first character of a word counts, as start is cleared after it whatever it
            // is. The "&" in the example therefore adds nothing, and a name without a usable word
            // gives an empty text.
            if (start && char.IsLetterOrDigit(ch) && n < 2) buf[n++] = char.ToUpperInvariant(ch);
            start = false;
        }
        return new string(buf[..n]);
    }

    // ---- text --------------------------------------------------------------------------

    /// <summary>A countdown text for a number of seconds, made once per number.</summary>
    static string Cached(string?[] cache, int seconds, string before, string after = "")
    {
        // Counts below 0 read as 0 and counts above 127 as 127, which also keeps the index inside
        // the array.
        int n = Math.Clamp(seconds, 0, cache.Length - 1);
        return cache[n] ??= before + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + after;
    }

    float TextWidth(string text, float px, bool bold) => fonts.LineWidth(fonts.For(bold, px), text, px);

    /// <summary>The size at most px at which a line fits a width.</summary>
    float FitSize(string text, float px, bool bold, float room)
    {
        float w = TextWidth(text, px, bold);
        return w <= room || w <= 0 ? px : MathF.Max(1f, px * room / w);
    }

    /// <summary>
    /// DrawText wants the top left corner, so the middle is moved by half the measured width and
    /// 0.6 of the size.
    /// </summary>
    void TextCentered(string text, float cx, float cy, float px, bool bold, Color color)
        => DrawText(text, cx - TextWidth(text, px, bold) * 0.5f, cy - px * 0.6f, px, bold, color);

    void DrawText(string text, float x, float y, float px, bool bold, Color color)
    {
        // Text that has not begun to fade in, such as the name while reveal is 0, stops here
        // before any glyph work.
        if (px < 1f || color.A == 0) return;
        var font = fonts.For(bold, px);
        float k = px / font.BaseSize, spacing = fonts.Spacing(font, px);
        float ry = MathF.Round(y);
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            int index = UiFonts.GlyphIndex(font, ch);
            // Glyphs land on whole pixels while x keeps its fraction, so the rounding does not add
            // up along the line. Spaces are not drawn but still move x on.
            if (ch != ' ' && ch != '\u00A0') RL.DrawTextCodepoint(font, ch, new Vector2(MathF.Round(x), ry), px, color);
            x += UiFonts.Advance(font, index) * k + spacing;
        }
    }

    // ---- shapes and colours -------------------------------------------------------------

    /// <summary>A "›" drawn as two strokes, for places where the arrow must not depend on the font.</summary>
    static void Chevron(Vector2 c, float size, float thick, Color color)
    {
        var tip = c + new Vector2(size * 0.5f, 0);
        RL.DrawLineEx(c + new Vector2(-size * 0.5f, -size), tip, thick, color);
        RL.DrawLineEx(c + new Vector2(-size * 0.5f, size), tip, thick, color);
        // Fills the notch that two thick strokes leave where they meet.
        RL.DrawCircleV(tip, thick * 0.5f, color);
    }

    /// <summary>A triangle in either winding (raylib draws only counter-clockwise ones).</summary>
    static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // With y growing downwards a positive value means the corners run clockwise on screen;
        // swapping b and c turns them round.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) RL.DrawTriangle(a, c, b, color);
        else RL.DrawTriangle(a, b, c, color);
    }

    static void Clip(RectF r)
    {
        // Rounds outwards so that partly covered edge pixels stay in: X = 10.4 and XMax = 20.2
        // give a start of 10 and a width of 11. The caller has to end the scissor mode, or later
        // drawing is cut too.
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        RL.BeginScissorMode(x0, y0, (int)MathF.Ceiling(r.XMax) - x0, (int)MathF.Ceiling(r.YMax) - y0);
    }

    static Rectangle Rect(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    static RectF Inflate(RectF r, float d) => new(r.X - d, r.Y - d, r.Width + 2 * d, r.Height + 2 * d);

    static RectF Offset(RectF r, float dx, float dy) => new(r.X + dx, r.Y + dy, r.Width, r.Height);

    /// <summary>
    /// Alpha is the top byte, then red, green and blue; the casts keep the low 8 bits of each
    /// shift. 0xFF336699 becomes 51, 102, 153 with alpha 255.
    /// </summary>
    static Color Argb(uint v) => new((byte)(v >> 16), (byte)(v >> 8), (byte)v, (byte)(v >> 24));

    // As raylib's Fade: the alpha is replaced, not multiplied.
    static Color Fade(Color c, float a) => new(c.R, c.G, c.B, (byte)Math.Clamp(a * 255f, 0f, 255f));

    /// <summary>
    /// f = 0 gives a, f = 1 gives b, and alpha is blended as well: 100 and 200 at 0.25 give 125.
    /// Nothing clamps the result, so f must stay between 0 and 1.
    /// </summary>
    static Color Mix(Color a, Color b, float f) => new(
        (byte)(a.R + (b.R - a.R) * f), (byte)(a.G + (b.G - a.G) * f), (byte)(a.B + (b.B - a.B) * f), (byte)(a.A + (b.A - a.A) * f));

    /// <summary>
    /// Brightness from 0 to 1, weighted towards green. Pure green gives 0.587, just over the 0.55
    /// at which ReadableOn treats a fill as light and puts dark text on it.
    /// </summary>
    static float Luma(Color c) => (0.299f * c.R + 0.587f * c.G + 0.114f * c.B) / 255f;

    /// <summary>The creative's dark colour on a light fill, white on a dark one.</summary>
    static Color ReadableOn(Color fill, Color dark) => Luma(fill) > 0.55f ? (Luma(dark) < 0.35f ? dark : new Color(20, 22, 28, 255)) : Color.White;

    /// <summary>A steady pseudo-random number in [0, 1) for a shape and a purpose.</summary>
    static float Hash(int i, int salt)
    {
        // The products are meant to wrap round, which spreads nearby inputs apart. The last step
        // keeps 24 bits, which a float holds exactly, so the result cannot round up to 1. Two
        // traits that share a salt would vary together, so each needs its own.
        uint h = (uint)(i * 374761393 + salt * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
