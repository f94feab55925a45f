using Blastline.Engine;

namespace Blastline;

/// <summary>Pictures for the menus, drawn in code: the sound icons and the skin swatches.</summary>
public static class MenuArt
{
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
