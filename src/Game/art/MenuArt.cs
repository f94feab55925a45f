using System.Numerics;
using Blastline.Engine;

namespace Blastline;

/// <summary>Shared pieces of the menu screens: backdrop, headings, padlock, placement helpers, sound icons, skin swatches.</summary>
public static class MenuArt
{
    /// <summary>A camera that only clears: the menus draw nothing in 3D.</summary>
    public static void ClearCamera()
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Clear = CameraClear.SolidColor;
        cam.ClearColor = new ColorF(0.05f, 0.06f, 0.09f);
    }

    /// <summary>A level map blown up behind a dark wash, with a fade toward the bottom.</summary>
    public static void Backdrop(SceneObject canvas, Sprite picture, float wash = 0.78f)
    {
        var map = UiRect.Create("Backdrop", canvas).Stretch().Object.AddComponent<UiImage>();
        map.Sprite = picture;
        map.RaycastTarget = false;
        var shade = UiRect.Create("BackdropShade", canvas).Stretch().Object.AddComponent<UiImage>();
        shade.Sprite = Sprite.Of(VerticalFade(new Color32(10, 12, 18, 255), wash, 0.97f));
        shade.RaycastTarget = false;
    }

    /// <summary>One colour, see-through at the top by topAlpha and at the bottom by bottomAlpha.</summary>
    public static Texture VerticalFade(Color32 c, float topAlpha, float bottomAlpha)
    {
        var t = new Texture(4, 64, name: "fade");
        for (int y = 0; y < 64; y++)
        {
            float a = topAlpha + (bottomAlpha - topAlpha) * y / 63f;
            for (int x = 0; x < 4; x++) t.SetPixel(x, y, new Color32(c.R, c.G, c.B, (byte)(a * 255)));
        }
        return t;
    }

    /// <summary>A padlock: a round shackle over a rounded body with a keyhole.</summary>
    public static Texture Padlock(int size = 64)
    {
        var t = new Texture(size, size, name: "padlock");
        float s = size;
        float cx = s / 2f, shackleY = s * 0.42f, r0 = s * 0.16f, r1 = s * 0.25f;
        float bodyTop = s * 0.40f, bodyBottom = s * 0.90f, bodyHalf = s * 0.33f, corner = s * 0.08f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float a = 0f;
                // Shackle: a ring above the body, with straight legs down into it.
                float dx = px - cx, dy = py - shackleY;
                if (dy <= 0)
                {
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    a = MathF.Max(a, MathUtil.Clamp01(MathF.Min(d - r0, r1 - d) + 0.5f));
                }
                else if (py < bodyTop + 2)
                    a = MathF.Max(a, MathUtil.Clamp01(MathF.Min(MathF.Abs(dx) - r0, r1 - MathF.Abs(dx)) + 0.5f));
                // Body: a rounded rectangle.
                float qx = MathF.Abs(dx) - (bodyHalf - corner), qy = MathF.Abs(py - (bodyTop + bodyBottom) / 2f) - ((bodyBottom - bodyTop) / 2f - corner);
                float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - corner;
                float body = MathUtil.Clamp01(0.5f - outside);
                // Keyhole: punched out of the body.
                float kx = dx, ky = py - s * 0.62f;
                float hole = MathUtil.Clamp01(s * 0.065f - MathF.Sqrt(kx * kx + ky * ky) + 0.5f);
                if (ky > 0 && ky < s * 0.14f && MathF.Abs(kx) < s * 0.03f) hole = 1f;
                body *= 1f - hole;
                a = MathF.Max(a, body);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        return t;
    }

    /// <summary>A screen heading with a smaller line under it. Under a banner both step down, or with no room below the subtitle steps aside.</summary>
    public static void Heading(SceneObject parent, string title, string subtitle, float y = 34f, bool roomBelow = true)
    {
        var t = UiKit.Label("Heading", parent, title, 46f, color: UiKit.TextColor, bold: true);
        t.Outline = true;
        t.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(900, 58));
        var s = UiKit.Label("Subheading", parent, subtitle, 20f, color: UiKit.SubtleText);
        s.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, y + 58), new Vector2(900, 28));
        t.Object.AddComponent<BannerSafeArea>().BlockTop = y;
        var sub = s.Object.AddComponent<BannerSafeArea>();
        sub.BlockTop = y;
        sub.HideInstead = !roomBelow;
    }

    /// <summary>A rect of the given size whose centre sits at a point of the parent's top-left space.</summary>
    public static UiRect CentredAt(UiRect rect, Vector2 centre, Vector2 size)
    {
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f);
        rect.AnchoredPosition = centre;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A small button with a back arrow in the top-left corner.</summary>
    public static UiButton BackButton(string name, SceneObject parent, Action onClick)
    {
        var b = UiKit.Button(name, parent, "BACK", UiKit.PanelColor, 22f);
        b.Object.GetComponent<UiRect>()!.SetRect(24, 24, 150, 54);
        b.TargetImage!.OutlineColor = new ColorF(1, 1, 1, 0.22f);
        b.OnClick.AddListener(onClick);
        KeyHint.Add(b, Key.Escape, PadButton.FaceRight);
        return b;
    }

    /// <summary>A full-screen opaque cover with a word and a beating bar.</summary>
    public static SceneObject Cover(string name, SceneObject canvas, string word)
    {
        var cover = UiRect.Create(name, canvas).Stretch().Object;
        cover.AddComponent<UiImage>().Color = new ColorF(0.05f, 0.06f, 0.09f, 1f); // keeps clicks off what it hides
        var label = UiKit.Label("CoverText", cover, word, 40f, color: UiKit.TextColor, bold: true);
        label.Object.GetComponent<UiRect>()!.Center(new Vector2(600, 60), new Vector2(0, -20));
        var bar = UiRect.Create("CoverBeat", cover).Center(new Vector2(220, 8), new Vector2(0, 34)).Object;
        var image = bar.AddComponent<UiImage>();
        image.Color = UiKit.Accent;
        image.CornerRadius = 4f;
        image.RaycastTarget = false;
        bar.AddComponent<Animator>().DefaultState = "Pulse";
        return cover;
    }

    // ---- sound icons and skin swatches ----

    /// <summary>A loudspeaker; with waves when the sound is on, with a cross when it is off.</summary>
    public static Texture Speaker(int size, bool on)
    {
        var t = new Texture(size, size, name: on ? "sound on" : "sound off");
        float s = size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / s, v = (y + 0.5f) / s;
                float a = 0f;
                // The box and the cone of the speaker.
                if (u >= 0.14f && u <= 0.30f && v >= 0.38f && v <= 0.62f) a = 1f;
                float cone = 0.12f + (u - 0.30f) * 1.25f;
                if (u > 0.30f && u <= 0.50f && MathF.Abs(v - 0.5f) <= cone) a = 1f;
                if (on)
                {
                    float dx = u - 0.48f, dy = v - 0.5f;
                    float r = MathF.Sqrt(dx * dx + dy * dy);
                    bool right = dx > 0 && MathF.Abs(dy) < dx * 1.1f;
                    if (right && (MathF.Abs(r - 0.17f) < 0.035f || MathF.Abs(r - 0.30f) < 0.035f)) a = 1f;
                }
                else
                {
                    float cx = u - 0.74f, cy = v - 0.5f;
                    if (MathF.Abs(cx) < 0.14f && MathF.Abs(cy) < 0.14f && (MathF.Abs(cx - cy) < 0.045f || MathF.Abs(cx + cy) < 0.045f)) a = 1f;
                }
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        return t;
    }

    /// <summary>A cog wheel with eight teeth and a hole: the options.</summary>
    public static Texture Gear(int size)
    {
        var t = new Texture(size, size, name: "gear");
        float s = size, c = s / 2f;
        float body = s * 0.32f, tip = s * 0.44f, hole = s * 0.14f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float angle = MathF.Atan2(dy, dx);
                // A tooth where the wave of eight is high: a flat top with steep sides.
                float wave = MathUtil.Clamp01((MathF.Cos(angle * 8f) - 0.1f) * 3f);
                float outer = body + (tip - body) * wave;
                float a = MathUtil.Clamp01(outer - r + 0.5f) * MathUtil.Clamp01(r - hole + 0.5f);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        return t;
    }

    /// <summary>
    /// A skin's picture: a little figure in the skin's body, legs and head colours on a card
    /// lit from above, so the three skins of a character read apart at a glance.
    /// </summary>
    public static Texture SkinSwatch(SkinDefinition skin, ColorF skinTone, int width = 96, int height = 120)
    {
        var t = new Texture(width, height, name: "skin " + skin.Name);
        var top = ColorF.Lerp(skin.Body, ColorF.White, 0.55f);
        var bottom = ColorF.Lerp(skin.Body, ColorF.Black, 0.45f);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float u = (x + 0.5f) / width, v = (y + 0.5f) / height;
                var c = ColorF.Lerp(top, bottom, v);
                c = ColorF.Lerp(c, new ColorF(0.08f, 0.09f, 0.12f), 0.55f);
                // Head.
                float hx = u - 0.5f, hy = (v - 0.2f) * height / width;
                if (hx * hx + hy * hy < 0.11f * 0.11f) c = skin.Head;
                // Torso with arms.
                if (v > 0.33f && v < 0.62f && MathF.Abs(u - 0.5f) < 0.2f) c = skin.Body;
                if (v > 0.35f && v < 0.6f && MathF.Abs(u - 0.5f) >= 0.22f && MathF.Abs(u - 0.5f) < 0.29f) c = skin.Body;
                if (v >= 0.6f && v < 0.66f && MathF.Abs(u - 0.5f) >= 0.22f && MathF.Abs(u - 0.5f) < 0.29f) c = skinTone;
                // Legs, apart at the middle.
                if (v >= 0.62f && v < 0.9f && MathF.Abs(u - 0.5f) < 0.18f && MathF.Abs(u - 0.5f) > 0.02f) c = skin.Legs;
                // A soft shade on the figure's right for some depth.
                if (u > 0.5f && (c == skin.Body || c == skin.Legs || c == skin.Head)) c = ColorF.Lerp(c, ColorF.Black, 0.18f);
                t.SetPixel(x, y, c.To32());
            }
        return t;
    }
}
