/*
 * Paints the main menu's pictures as pixel buffers: a public method creates a MenuPixels, draws on
 * it from back to front and returns it. Since later shapes cover earlier ones, the order of the
 * drawing calls is part of the picture. An episode's two cards share one path: EpisodeCards calls
 * CardCore, which fetches the cached outline and rays, fills the background, has EpisodePicture
 * draw the motif and adds the lettering. That cache, cardShape and cardRays, is the only state
 * written here after start-up. Scattered details such as stars and windows take their places from
 * MenuPixels.Hash, not from a random generator.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace NineCalls.Game.Content;

/// <summary>Pictures of the main menu, painted by code: the night-city backdrop, the logo, the episode cards
/// (a plain one and a highlighted "new" one per episode), the lock veil and the sound icons.</summary>
public static class MenuArt
{
    /// <summary>
    /// Many positions on the cards are literal pixels (centre x 150, corner radius 26, bottom line
    /// at 362), so changing the card size means changing those too.
    /// </summary>
    public const int CardWidth = 300;
    public const int CardHeight = 400;

    /// <summary>The nine episodes' titles, as the cards letter them.</summary>
    public static readonly string[] EpisodeTitles =
    {
        "", "WRONG PLACE", "FIRST ORDERS", "GETAWAY", "CRASH COURSE", "RAM RAID",
        "THE DROP", "THE CHIP", "ACCIDENT", "LAST CALL",
    };

    /// <summary>
    /// Colours are red, green, blue and alpha from 0 to 1, with alpha in W.
    /// </summary>
    static readonly Vector4 White = new(1, 1, 1, 1);
    static readonly Vector4 Shadow = new(0, 0, 0, 0.6f);
    static readonly Vector4 Gold = new(1f, 0.78f, 0.2f, 1f);

    static Vector4 Rgb(float r, float g, float b, float a = 1f) => new(r, g, b, a);

    /// <summary>Each episode's own colour, used for its card.</summary>
    public static Vector4 EpisodeColour(int episode) => episode switch
    {
        1 => Rgb(0.16f, 0.30f, 0.62f),
        2 => Rgb(0.45f, 0.20f, 0.55f),
        3 => Rgb(0.70f, 0.28f, 0.12f),
        4 => Rgb(0.20f, 0.48f, 0.44f),
        5 => Rgb(0.62f, 0.14f, 0.18f),
        6 => Rgb(0.30f, 0.36f, 0.20f),
        7 => Rgb(0.12f, 0.40f, 0.58f),
        8 => Rgb(0.50f, 0.40f, 0.14f),
        _ => Rgb(0.28f, 0.28f, 0.34f),
    };

    /// <summary>The night-city backdrop behind both menu pages.</summary>
    public static MenuPixels Backdrop(int width = 640, int height = 360)
    {
        // Painted back to front: sky, stars, moon, far towers, near towers, street. Positions are
        // fractions of the size, but the road dashes and tower widths are fixed in pixels.
        var p = new MenuPixels(width, height);
        p.VerticalGradient(0, 0, width, height, Rgb(0.03f, 0.03f, 0.10f), Rgb(0.28f, 0.10f, 0.22f));
        // The factor 0.5 on y keeps the stars in the upper half; the third hash varies their alpha
        // between 0.4 and 0.9.
        for (int i = 0; i < 140; i++)
        {
            int x = (int)(MenuPixels.Hash(i, 1, 7) * width);
            int y = (int)(MenuPixels.Hash(i, 2, 7) * height * 0.5f);
            p.Blend(x, y, Rgb(1, 1, 0.9f, 0.4f + 0.5f * MenuPixels.Hash(i, 3, 7)));
        }
        // At 640 by 360 the moon sits at (512, 64.8) with radius 25.2.
        p.FillCircle(width * 0.8f, height * 0.18f, height * 0.07f, Rgb(1f, 0.95f, 0.8f, 0.9f));
        // two rows of towers: the far row dimmer
        Skyline(p, height * 0.45f, Rgb(0.10f, 0.08f, 0.18f), 11, 0.25f);
        // The near row comes second so that it covers the feet of the far one. Its own salt gives
        // it a different layout, and its higher window chance makes it look closer.
        Skyline(p, height * 0.62f, Rgb(0.04f, 0.03f, 0.08f), 23, 0.55f);
        // the street
        p.FillRect(0, (int)(height * 0.9f), width, height, Rgb(0.02f, 0.02f, 0.04f));
        // Dashes 20 pixels long start every 40 pixels, leaving equal gaps.
        for (int x = 0; x < width; x += 40) p.FillRect(x, (int)(height * 0.95f), 20, 2, Rgb(0.9f, 0.8f, 0.3f, 0.7f));
        return p;
    }

    /// <summary>
    /// Lays towers from left to right until the picture's width is used up. The last tower may
    /// reach past the right edge, so FillRect is handed rectangles that extend beyond the picture.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Skyline(MenuPixels p, float baseTop, Vector4 colour, int salt, float windowChance)
    {
        // x is the left edge of the current tower; i is its number, which feeds the hash.
        int x = 0, i = 0;
        while (x < p.Width)
        {
            // The fixed 22 keeps x moving forward, so the loop ends; the hash adds up to 40 more.
            int w = 22 + (int)(MenuPixels.Hash(i, 0, salt) * 40);
            // The roof moves up to 15% of the picture height either way around baseTop: 54 pixels
            // at a height of 360.
            int top = (int)(baseTop + (MenuPixels.Hash(i, 1, salt) - 0.5f) * p.Height * 0.3f);
            // Two pixels less than the step, so a strip of whatever lies behind separates
            // neighbouring towers.
            p.FillRect(x, top, w - 2, p.Height - top, colour);
            // Windows stop at 0.9 of the height, where Backdrop puts the street. A grid cell is
            // lit when its hash is below windowChance. The brightness swaps the hash arguments,
            // because the first value is already known to be below windowChance and would keep lit
            // windows dim.
            for (int wy = top + 6; wy < p.Height * 0.9f; wy += 8)
                for (int wx = x + 4; wx < x + w - 6; wx += 7)
                    if (MenuPixels.Hash(wx, wy, salt) < windowChance)
                        p.FillRect(wx, wy, 3, 4, Rgb(1f, 0.85f, 0.45f, 0.55f + 0.4f * MenuPixels.Hash(wy, wx, salt)));
            x += w;
            i++;
        }
    }

    /// <summary>The game's logo: a phone handset and the title.</summary>
    public static MenuPixels Logo()
    {
        // The handset's outer ring has radius 44 * (0.62 + 0.55) = 51.5, so around x = 62 it
        // reaches about 113.5 before its stroke is counted.
        var p = new MenuPixels(440, 140);
        PhoneHandset(p, 62, 64, 44, Gold);
        // the title starts clear of the handset's outer ring (it reaches x = 116)
        p.Text("NINE", 122, 14, 6, Shadow);
        // Drawn after its shadow, which lies 4 pixels further right and down; the same goes for
        // the second word.
        p.Text("NINE", 118, 10, 6, White);
        p.Text("CALLS", 122, 66, 6, Shadow);
        p.Text("CALLS", 118, 62, 6, Gold);
        p.Text("A CRIME STORY AT THE WHEEL", 120, 118, 2, Rgb(1, 1, 1, 0.8f));
        return p;
    }

    /// <summary>The two cards of an episode: the plain one (its colour, a picture of the episode's job, "EPISODE n"
    /// and the title) and the highlighted one of the newest open episode (gold frame, "NEW" and "PLAY").</summary>
    public static (MenuPixels plain, MenuPixels highlighted) EpisodeCards(int episode)
    {
        // The shared artwork is painted once and used for both cards.
        var core = CardCore(episode);
        var plain = new MenuPixels(CardWidth, CardHeight);
        // Must happen before the gold decoration: lit below is the same object as core, so a later
        // copy would carry the frame and the badges into the plain card.
        Array.Copy(core.Pixels, plain.Pixels, core.Pixels.Length);
        plain.StrokeRoundRect(0, 0, CardWidth, CardHeight, 26, 4, Rgb(1, 1, 1, 0.55f));
        plain.TextCentred("TAP TO PLAY", 150, 362, 2, Rgb(1, 1, 1, 0.7f));
        var lit = core;
        lit.StrokeRoundRect(0, 0, CardWidth, CardHeight, 26, 8, Gold);
        // The badge spans x 204 to 284, which puts its centre at 244, the CardWidth - 56 used for
        // its text.
        lit.FillRoundRect(CardWidth - 96, 58, 80, 32, 10, Gold);
        lit.TextCentred("NEW", CardWidth - 56, 64, 3, Rgb(0.25f, 0.1f, 0f));
        lit.FillRoundRect(75, 352, 150, 36, 18, Gold);
        lit.TextCentred("PLAY", 150, 359, 3, Rgb(0.25f, 0.1f, 0f));
        return (plain, lit);
    }

    /// <summary>
    /// Alpha values in row order, indexed y * CardWidth + x; null until the first card is painted.
    /// </summary>
    static float[]? cardShape, cardRays;

    /// <summary>The card's rounded outline (alpha) and its light rays, the same for every episode, painted once.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void EnsureCardTemplate()
    {
        // cardShape doubles as the "already painted" flag, which is why it is assigned last, after
        // cardRays.
        if (cardShape != null) return;
        var shape = new MenuPixels(CardWidth, CardHeight);
        // Radius 26 has to match the frames in EpisodeCards and the fill in LockVeil, or their
        // corners would not line up.
        shape.FillRoundRect(0, 0, CardWidth, CardHeight, 26, White);
        var rays = new MenuPixels(CardWidth, CardHeight);
        // The rays start at (150, 170), the point where CardCore centres the dark disc and the
        // episode's picture.
        Rays(rays, 150, 170, 12, White);
        var a = new float[shape.Pixels.Length];
        var r = new float[shape.Pixels.Length];
        // Only alpha is kept; CardCore supplies the colour itself.
        for (int i = 0; i < a.Length; i++) { a[i] = shape.Pixels[i].W; r[i] = rays.Pixels[i].W; }
        cardRays = r;
        cardShape = a;
    }

    /// <summary>
    /// Builds the artwork common to both cards of an episode, without frame or call to play.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static MenuPixels CardCore(int episode)
    {
        // Has to run first: the pixel loop below reads both arrays without a null check.
        EnsureCardTemplate();
        var p = new MenuPixels(CardWidth, CardHeight);
        var baseColour = EpisodeColour(episode);
        // The gradient runs from 25% towards white to 55% towards black. A blue of 0.62 becomes
        // 0.715 at the top and 0.279 at the bottom.
        var top = Vector4.Lerp(baseColour, White, 0.25f);
        var bottom = Vector4.Lerp(baseColour, Rgb(0, 0, 0), 0.55f);
        for (int y = 0; y < CardHeight; y++)
        {
            // Dividing by CardHeight - 1 makes the last row exactly the bottom colour.
            var row = Vector4.Lerp(top, bottom, y / (float)(CardHeight - 1));
            var rgb = new Vector3(row.X, row.Y, row.Z);
            for (int x = 0; x < CardWidth; x++)
            {
                int i = y * CardWidth + x;
                // A ray lightens the background by at most 6%.
                var c = Vector3.Lerp(rgb, Vector3.One, 0.06f * cardRays![i]);
                // Written straight into the buffer instead of blended, so the outline's alpha
                // becomes the card's alpha and the corners stay see-through.
                p.Pixels[i] = new Vector4(c, cardShape![i]);
            }
        }
        p.FillCircle(150, 170, 92, Rgb(0, 0, 0, 0.25f));
        EpisodePicture(p, episode, 150, 170);
        p.TextCentred("EPISODE", 150, 24, 3, Rgb(1, 1, 1, 0.85f), Shadow);
        p.TextCentred(episode.ToString(), 150, 52, 6, White, Shadow);
        p.FillRect(20, 300, CardWidth - 40, 3, Rgb(1, 1, 1, 0.4f));
        // An episode outside 0 to 9 gets the nearest title instead of an exception, while the
        // number above is lettered as given: 12 shows "12" over "LAST CALL".
        string title = EpisodeTitles[Math.Clamp(episode, 0, 9)];
        // The title has 270 pixels. A measured width of 67 gives 268 and keeps scale 4; 68 would
        // give 272 and drops to scale 3, which is not measured again.
        int scale = MenuFont.MeasureWidth(title) * 4 <= CardWidth - 30 ? 4 : 3;
        p.TextCentred(title, 150, 318, scale, White, Shadow);
        return p;
    }

    /// <summary>The veil over a locked episode's card: darkened, a padlock and the offer.</summary>
    public static MenuPixels LockVeil()
    {
        var p = new MenuPixels(CardWidth, CardHeight);
        // Same size and corners as a card, with alpha 0.62 so the card beneath still shows
        // through.
        p.FillRoundRect(0, 0, CardWidth, CardHeight, 26, Rgb(0.02f, 0.02f, 0.05f, 0.62f));
        Padlock(p, 150, 168, 1.0f, Rgb(0.92f, 0.92f, 0.95f));
        p.TextCentred("LOCKED", 150, 250, 4, White, Shadow);
        p.FillRoundRect(40, 350, 220, 38, 19, Rgb(0.9f, 0.25f, 0.25f));
        p.TextCentred("WATCH TO PLAY", 150, 362, 2, White);
        return p;
    }

    /// <summary>A white rounded button face; the button's colour tints it.</summary>
    public static MenuPixels ButtonFace(int width = 128, int height = 48)
    {
        var p = new MenuPixels(width, height);
        p.FillRoundRect(0, 0, width, height, height * 0.35f, White);
        // Shades the lower half with black, from clear to 18% at the bottom, to give the face some
        // depth.
        p.VerticalGradient(0, height / 2, width, height / 2, Rgb(0, 0, 0, 0f), Rgb(0, 0, 0, 0.18f));
        // Nearly transparent pixels are reset to zero so they hold no leftover colour. The outline
        // follows, so its soft edge is not touched by this.
        for (int i = 0; i < p.Pixels.Length; i++) if (p.Pixels[i].W < 0.01f) p.Pixels[i] = Vector4.Zero;
        p.StrokeRoundRect(0, 0, width, height, height * 0.35f, 2, Rgb(1, 1, 1, 0.9f));
        return p;
    }

    /// <summary>The sound button's icon: a speaker with waves (on) or with a cross (muted).</summary>
    public static MenuPixels SoundIcon(bool on)
    {
        var p = new MenuPixels(64, 64);
        p.FillRect(10, 24, 12, 16, White);
        // Draws the speaker's cone as one-pixel columns. y / 2 is a whole-number division, so two
        // passes share a column; half grows from 8, the height of the box behind it, to 19.
        for (int y = 0; y < 32; y++)
        {
            int half = 8 + y / 2;
            int top = 32 - half;
            p.FillRect(20 + y / 2, top, 1, half * 2, White);
            // Ends the cone at y = 22, after column 31 has been drawn.
            if (y / 2 > 10) break;
        }
        if (on)
        {
            p.Arc(30, 32, 16, 4, -50, 50, White);
            p.Arc(30, 32, 26, 4, -50, 50, White);
        }
        else
        {
            p.Line(40, 22, 56, 42, 5, Rgb(1f, 0.3f, 0.3f));
            p.Line(56, 22, 40, 42, 5, Rgb(1f, 0.3f, 0.3f));
        }
        return p;
    }

    /// <summary>A left-pointing arrow for the episode pager (the right one is its mirror).</summary>
    public static MenuPixels ArrowIcon(bool pointsRight)
    {
        var p = new MenuPixels(64, 64);
        p.FillCircle(32, 32, 30, Rgb(0, 0, 0, 0.45f));
        // s mirrors the arrow around x = 32: the tip is at 42 when pointing right and at 22 when
        // pointing left.
        float s = pointsRight ? 1f : -1f;
        p.Line(32 - 8 * s, 16, 32 + 10 * s, 32, 7, White);
        p.Line(32 + 10 * s, 32, 32 - 8 * s, 48, 7, White);
        return p;
    }

    /// <summary>A ringing phone on its own (the incoming-call card).</summary>
    public static MenuPixels PhoneIcon()
    {
        var p = new MenuPixels(128, 128);
        PhoneHandset(p, 64, 64, 40, White);
        return p;
    }

    /// <summary>A plain disc (page dots, glows).</summary>
    public static MenuPixels Dot(int size = 24)
    {
        var p = new MenuPixels(size, size);
        // One pixel less than half the size leaves a margin for the rim: size 24 gives radius 11.
        p.FillCircle(size / 2f, size / 2f, size / 2f - 1, White);
        return p;
    }

    // ---- the pictures of the episodes' jobs ----

    static void EpisodePicture(MenuPixels p, int episode, float cx, float cy)
    {
        // Motifs are placed relative to (cx, cy). Within a case the later calls lie on top, such
        // as the burst over the two cars; episode 9 and unlisted numbers get the crosshair.
        switch (episode)
        {
            case 1: PoliceLight(p, cx, cy); break;
            case 2: PhoneHandset(p, cx, cy, 58, White); break;
            case 3: Flames(p, cx, cy); break;
            case 4: CarSide(p, cx - 40, cy - 10, 0.8f, Rgb(0.9f, 0.9f, 0.95f)); CarSide(p, cx + 30, cy + 30, 0.8f, Rgb(1f, 0.8f, 0.3f)); Burst(p, cx + 5, cy + 10, 26); break;
            case 5: CarSide(p, cx, cy + 10, 1.1f, Rgb(0.95f, 0.3f, 0.3f)); Burst(p, cx - 62, cy + 4, 30); break;
            case 6: Figure(p, cx - 35, cy, White); Figure(p, cx + 35, cy, Rgb(1f, 0.85f, 0.5f)); p.FillRoundRect((int)cx - 16, (int)cy + 8, 32, 22, 4, Rgb(0.35f, 0.22f, 0.1f)); break;
            case 7: Chip(p, cx, cy); break;
            case 8: SecurityCamera(p, cx, cy); break;
            default: Crosshair(p, cx, cy); break;
        }
    }

    /// <summary>A ringing mobile phone, <paramref name="size"/> pixels from its centre to its top.</summary>
    static void PhoneHandset(MenuPixels p, float cx, float cy, float size, Vector4 c)
    {
        // w and h are half the phone's width and height.
        float w = size * 0.62f, h = size;
        p.FillRoundRect((int)(cx - w), (int)(cy - h), (int)(2 * w), (int)(2 * h), size * 0.18f, c);
        // The screen ends at 0.67 of h below the centre, which leaves room for the round button at
        // 0.84.
        p.FillRoundRect((int)(cx - w * 0.8f), (int)(cy - h * 0.78f), (int)(1.6f * w), (int)(1.45f * h), size * 0.05f, Rgb(0.08f, 0.1f, 0.16f));
        p.FillCircle(cx, cy + h * 0.84f, size * 0.08f, Rgb(0.08f, 0.1f, 0.16f));
        // Keeps the waves at least 2 pixels thick on small phones.
        float t = MathF.Max(2f, size * 0.09f);
        // Two waves centred on 0 degrees and two on 180 put the ringing on both sides.
        p.Arc(cx, cy, w + size * 0.3f, t, -35, 35, c);
        p.Arc(cx, cy, w + size * 0.55f, t, -35, 35, c);
        p.Arc(cx, cy, w + size * 0.3f, t, 145, 215, c);
        p.Arc(cx, cy, w + size * 0.55f, t, 145, 215, c);
    }

    /// <summary>Light rays from a centre across the whole picture, <paramref name="count"/> bright wedges.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Rays(MenuPixels p, float cx, float cy, int count, Vector4 c)
    {
        // With 12 rays a wedge is 30 degrees, of which the first 40%, 12 degrees, is painted.
        float wedge = MathF.PI * 2f / count;
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
            {
                // Measured from the pixel's centre; adding pi moves the angle from -pi..pi to 0..2
                // pi, so the wedge number is not negative.
                float a = MathF.Atan2(y + 0.5f - cy, x + 0.5f - cx) + MathF.PI;
                float f = a / wedge;
                if (f - MathF.Floor(f) < 0.4f) p.Blend(x, y, c);
            }
    }

    static void PoliceLight(MenuPixels p, float cx, float cy)
    {
        // The faint glows go first so that the solid lamps and their base stay crisp on top.
        p.FillCircle(cx - 26, cy - 10, 48, Rgb(1f, 0.1f, 0.1f, 0.3f));
        p.FillCircle(cx + 26, cy - 10, 48, Rgb(0.1f, 0.3f, 1f, 0.3f));
        p.FillRoundRect((int)cx - 62, (int)cy - 30, 62, 40, 10, Rgb(1f, 0.2f, 0.2f));
        p.FillRoundRect((int)cx, (int)cy - 30, 62, 40, 10, Rgb(0.2f, 0.4f, 1f));
        p.FillRoundRect((int)cx - 70, (int)cy + 10, 140, 22, 6, Rgb(0.85f, 0.85f, 0.9f));
        p.Text("POLICE", (int)cx - 35, (int)cy + 14, 2, Rgb(0.1f, 0.1f, 0.2f));
    }

    static void Flames(MenuPixels p, float cx, float cy)
    {
        // Five flames 24 pixels apart, from 48 left to 48 right of the centre. The yellow core
        // reaches 60% of the flame's height and is drawn last, over the orange.
        for (int k = 0; k < 5; k++)
        {
            float x = cx - 48 + k * 24;
            float h = 50 + 30 * MenuPixels.Hash(k, 3, 5);
            p.FillCircle(x, cy + 30, 26, Rgb(1f, 0.35f, 0.05f));
            p.Line(x, cy + 30, x + 4, cy + 30 - h, 26, Rgb(1f, 0.45f, 0.08f, 0.9f));
            p.Line(x, cy + 34, x + 2, cy + 34 - h * 0.6f, 12, Rgb(1f, 0.9f, 0.3f));
        }
    }

    /// <summary>
    /// A car from the side; s scales it around the body's centre. At s = 1 the body is 120 by 28,
    /// and the cabin overlaps it by 4 pixels so no gap opens between them.
    /// </summary>
    static void CarSide(MenuPixels p, float cx, float cy, float s, Vector4 c)
    {
        p.FillRoundRect((int)(cx - 60 * s), (int)(cy - 14 * s), (int)(120 * s), (int)(28 * s), 10 * s, c);
        p.FillRoundRect((int)(cx - 34 * s), (int)(cy - 36 * s), (int)(66 * s), (int)(26 * s), 10 * s, c);
        p.FillRect((int)(cx - 26 * s), (int)(cy - 31 * s), (int)(22 * s), (int)(16 * s), Rgb(0.2f, 0.3f, 0.45f));
        p.FillRect((int)(cx + 2 * s), (int)(cy - 31 * s), (int)(22 * s), (int)(16 * s), Rgb(0.2f, 0.3f, 0.45f));
        p.FillCircle(cx - 34 * s, cy + 14 * s, 12 * s, Rgb(0.08f, 0.08f, 0.08f));
        p.FillCircle(cx + 34 * s, cy + 14 * s, 12 * s, Rgb(0.08f, 0.08f, 0.08f));
        p.FillCircle(cx - 34 * s, cy + 14 * s, 5 * s, Rgb(0.7f, 0.7f, 0.7f));
        p.FillCircle(cx + 34 * s, cy + 14 * s, 5 * s, Rgb(0.7f, 0.7f, 0.7f));
    }

    static void Burst(MenuPixels p, float cx, float cy, float r)
    {
        for (int k = 0; k < 10; k++)
        {
            // Ten spokes, 36 degrees apart, reaching 1.3 r; the disc drawn afterwards hides where
            // they cross.
            float a = k * MathF.PI / 5f;
            p.Line(cx, cy, cx + MathF.Cos(a) * r * 1.3f, cy + MathF.Sin(a) * r * 1.3f, 8, Gold);
        }
        p.FillCircle(cx, cy, r * 0.55f, Rgb(1f, 0.95f, 0.7f));
    }

    static void Figure(MenuPixels p, float cx, float cy, Vector4 c)
    {
        p.FillCircle(cx, cy - 40, 16, c);
        p.FillRoundRect((int)cx - 22, (int)cy - 20, 44, 70, 16, c);
        p.Line(cx - 12, cy - 22, cx + 6, cy - 12, 6, Rgb(0.8f, 0.1f, 0.1f)); // a tie
    }

    static void Chip(MenuPixels p, float cx, float cy)
    {
        var green = Rgb(0.2f, 0.75f, 0.4f);
        // The pins are full bars across the chip. The body painted over them leaves 16 pixels
        // showing at either end (62 - 46).
        for (int k = -2; k <= 2; k++)
        {
            p.FillRect((int)(cx + k * 16 - 3), (int)cy - 62, 6, 124, Rgb(0.85f, 0.75f, 0.3f));
            p.FillRect((int)cx - 62, (int)(cy + k * 16 - 3), 124, 6, Rgb(0.85f, 0.75f, 0.3f));
        }
        p.FillRoundRect((int)cx - 46, (int)cy - 46, 92, 92, 10, Rgb(0.1f, 0.12f, 0.12f));
        p.StrokeRoundRect((int)cx - 46, (int)cy - 46, 92, 92, 10, 3, green);
        p.Text("CPU", (int)cx - 26, (int)cy - 10, 3, green);
    }

    static void SecurityCamera(MenuPixels p, float cx, float cy)
    {
        var body = Rgb(0.9f, 0.9f, 0.92f);
        // Post and arm come first so that the camera's body covers the end of the arm.
        p.Line(cx + 50, cy - 50, cx + 50, cy + 10, 10, body);
        p.Line(cx + 50, cy - 20, cx + 20, cy - 20, 10, body);
        p.FillRoundRect((int)cx - 70, (int)cy - 42, 100, 44, 10, body);
        p.FillRoundRect((int)cx - 86, (int)cy - 34, 22, 28, 6, Rgb(0.2f, 0.2f, 0.25f));
        p.FillCircle(cx - 75, cy - 20, 6, Rgb(1f, 0.2f, 0.2f));
        p.Text("REC", (int)cx - 40, (int)cy + 30, 3, Rgb(1f, 0.3f, 0.3f));
    }

    static void Crosshair(MenuPixels p, float cx, float cy)
    {
        var red = Rgb(1f, 0.25f, 0.25f);
        p.Arc(cx, cy, 66, 6, -180, 180, red);
        p.Arc(cx, cy, 30, 4, -180, 180, red);
        // The four lines stop 20 pixels short of the centre, leaving space around the dot.
        p.Line(cx - 84, cy, cx - 20, cy, 5, red);
        p.Line(cx + 20, cy, cx + 84, cy, 5, red);
        p.Line(cx, cy - 84, cx, cy - 20, 5, red);
        p.Line(cx, cy + 20, cx, cy + 84, 5, red);
        p.FillCircle(cx, cy, 5, red);
    }

    static void Padlock(MenuPixels p, float cx, float cy, float s, Vector4 c)
    {
        p.Arc(cx, cy - 14 * s, 32 * s, 10 * s, 0, 180, c);
        // The shackle's legs run to 4 * s below the body's top edge, and the body drawn next
        // covers their ends.
        p.Line(cx - 27 * s, cy - 14 * s, cx - 27 * s, cy + 4 * s, 10 * s, c);
        p.Line(cx + 27 * s, cy - 14 * s, cx + 27 * s, cy + 4 * s, 10 * s, c);
        p.FillRoundRect((int)(cx - 44 * s), (int)(cy), (int)(88 * s), (int)(66 * s), 10 * s, c);
        p.FillCircle(cx, cy + 26 * s, 9 * s, Rgb(0.15f, 0.15f, 0.2f));
        // The slot starts inside the disc above it, so the two merge into one keyhole.
        p.FillRect((int)(cx - 3 * s), (int)(cy + 28 * s), (int)(6 * s), (int)(20 * s), Rgb(0.15f, 0.15f, 0.2f));
    }
}
