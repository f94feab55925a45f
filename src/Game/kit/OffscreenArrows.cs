using System.Numerics;
using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>
/// Arrows at the screen's edge toward every live enemy the camera does not show. Sits on a
/// rect that fills the screen; the arrows are a pool of images made as needed and reused.
/// </summary>
public sealed class OffscreenArrows : Component
{
    const int Directions = 16;

    public int MaxArrows = 12;
    /// <summary>Distance of the arrows from the screen edge, in reference pixels.</summary>
    public float Margin = 46f;
    public float ArrowSize = 38f;
    public ColorF Color = new(1f, 0.26f, 0.2f, 0.92f);
    /// <summary>Height on the enemy that counts for being on screen.</summary>
    public float AimHeight = 1.2f;
    /// <summary>The HUD's controls and panels that no arrow may cover, while they are shown.</summary>
    public UiRect[] KeepClear = Array.Empty<UiRect>();
    /// <summary>Room kept between an arrow and a control (their key chips stick out a little).</summary>
    public float Clearance = 10f;

    List<SceneObject> enemies = new();
    UiRect[] arrows = Array.Empty<UiRect>();
    UiImage[] images = Array.Empty<UiImage>();
    Sprite[]? sprites;
    int created;
    RectF[] keep = Array.Empty<RectF>();
    int kept;

    /// <summary>Arrows showing this frame.</summary>
    public int Shown { get; private set; }

    protected override void OnCopied(Component original)
    {
        enemies = new List<SceneObject>();
        keep = Array.Empty<RectF>();
        arrows = Array.Empty<UiRect>();
        images = Array.Empty<UiImage>();
        created = 0;
        sprites = null;
    }

    protected override void OnLateFrame()
    {
        int shown = 0;
        var camera = Camera.Main;
        if (camera != null && !KitFight.Over)
        {
            var engine = GameEngine.Required;
            int w = engine.ScreenWidth, h = engine.ScreenHeight;
            var ui = engine.Ui;
            var list = enemies;
            Scenes.FindAllWithTag(Tags.Enemy, list);
            var ct = camera.Transform;
            var camPos = ct.Position;
            var right = ct.Right;
            var up = ct.Up;
            var forward = ct.Forward;
            var half = ui.ScreenToReference(new Vector2(w, h)) * 0.5f;
            GatherKeepClear();
            for (int i = 0; i < list.Count && shown < MaxArrows; i++)
            {
                var e = list[i];
                var health = e.GetComponent<CharacterHealth>();
                if (health != null && health.IsDead) continue;
                var point = e.Transform.Position + new Vector3(0, AimHeight, 0);
                var s = camera.WorldToScreen(point, w, h);
                if (s.Z > 0 && s.X >= 0 && s.Y >= 0 && s.X <= w && s.Y <= h) continue;

                Vector2 d;
                var to = point - camPos;
                if (s.Z > 0) d = new Vector2(s.X - w * 0.5f, s.Y - h * 0.5f);
                else d = new Vector2(Vector3.Dot(to, right), -Vector3.Dot(to, up) - 0.05f * Vector3.Dot(to, forward));
                if (d.LengthSquared() < 1e-6f) d = new Vector2(0, 1);
                d = Vector2.Normalize(d);

                // Onto the rectangle inset by the margin.
                float ex = MathF.Max(1f, half.X - Margin), ey = MathF.Max(1f, half.Y - Margin);
                float t = MathF.Min(MathF.Abs(d.X) > 1e-5f ? ex / MathF.Abs(d.X) : float.MaxValue,
                                    MathF.Abs(d.Y) > 1e-5f ? ey / MathF.Abs(d.Y) : float.MaxValue);
                var at = half + d * ClearOfControls(half, d, t);

                int k = Arrow(shown);
                float angle = MathF.Atan2(d.Y, d.X);
                int index = ((int)MathF.Round(angle / (MathF.PI * 2f / Directions)) % Directions + Directions) % Directions;
                images[k].Sprite = sprites![index];
                images[k].Color = Color;
                arrows[k].SetRect(at.X - ArrowSize * 0.5f, at.Y - ArrowSize * 0.5f, ArrowSize, ArrowSize);
                shown++;
            }
            list.Clear();
        }
        for (int i = shown; i < created; i++) images[i].Color = ColorF.Clear;
        Shown = shown;
    }

    /// <summary>The rects of the shown controls to keep clear, grown by the arrow's reach, once a frame.</summary>
    void GatherKeepClear()
    {
        var list = KeepClear;
        if (keep.Length < list.Length) keep = new RectF[list.Length];
        float reach = ArrowSize * 0.5f + Clearance;
        kept = 0;
        for (int i = 0; i < list.Length; i++)
        {
            var r = list[i];
            if (r == null || r.IsDestroyed || !r.Object.ActiveInHierarchy) continue;
            var b = r.ReferenceRect;
            keep[kept++] = new RectF(b.X - reach, b.Y - reach, b.Width + 2 * reach, b.Height + 2 * reach);
        }
    }

    /// <summary>
    /// How far out along the ray from the centre an arrow may sit: at most <paramref name="t"/>,
    /// drawn in past every control its square would cover, so it still points the same way.
    /// </summary>
    float ClearOfControls(Vector2 centre, Vector2 d, float t)
    {
        for (int pass = 0; pass <= kept; pass++)
        {
            bool moved = false;
            for (int i = 0; i < kept; i++)
            {
                var b = keep[i];
                float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
                if (!Slab(centre.X, d.X, b.X, b.X + b.Width, ref enter, ref exit)) continue;
                if (!Slab(centre.Y, d.Y, b.Y, b.Y + b.Height, ref enter, ref exit)) continue;
                if (t > enter && t < exit)
                {
                    t = MathF.Max(0f, enter - 0.5f);
                    moved = true;
                }
            }
            if (!moved) break;
        }
        return t;
    }

    /// <summary>Narrows [enter, exit] to where o + v t lies between min and max; false when it never does.</summary>
    static bool Slab(float o, float v, float min, float max, ref float enter, ref float exit)
    {
        if (MathF.Abs(v) < 1e-6f) return o > min && o < max;
        float a = (min - o) / v, b = (max - o) / v;
        if (a > b) (a, b) = (b, a);
        enter = MathF.Max(enter, a);
        exit = MathF.Min(exit, b);
        return enter < exit;
    }

    int Arrow(int i)
    {
        if (i < created) return i;
        if (sprites == null) sprites = MakeSprites();
        if (arrows.Length <= i)
        {
            int size = Math.Max(4, MaxArrows);
            Array.Resize(ref arrows, size);
            Array.Resize(ref images, size);
        }
        var rect = UiRect.Create("Arrow", Object);
        var image = rect.Object.AddComponent<UiImage>();
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        arrows[i] = rect;
        images[i] = image;
        created = i + 1;
        return i;
    }

    /// <summary>An arrow head for each of the directions, pointing along the angle (0: right, y down).</summary>
    static Sprite[] MakeSprites()
    {
        const int n = 32;
        var result = new Sprite[Directions];
        for (int k = 0; k < Directions; k++)
        {
            float a = k * MathF.PI * 2f / Directions;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            var tip = new Vector2(n / 2f) + dir * 14f;
            var left = new Vector2(n / 2f) - dir * 9f + side * 11f;
            var rightPt = new Vector2(n / 2f) - dir * 9f - side * 11f;
            var notch = new Vector2(n / 2f) - dir * 3f;
            var tex = new Texture(n, n, name: "arrow" + k);
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    bool inside = InTriangle(p, tip, left, notch) || InTriangle(p, tip, notch, rightPt);
                    bool edge = !inside && (Near(p, tip, left) || Near(p, left, notch) || Near(p, notch, rightPt) || Near(p, rightPt, tip));
                    tex.SetPixel(x, y, inside ? new Color32(255, 255, 255, 255) : edge ? new Color32(30, 10, 10, 200) : new Color32(0, 0, 0, 0));
                }
            result[k] = Sprite.Of(tex, tex.Name);
        }
        return result;
    }

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    static bool Near(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) < 1.6f;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Builds the arrows' full-screen holder under a HUD rect.</summary>
    public static OffscreenArrows Create(SceneObject hud)
    {
        var holder = UiRect.Create("OffscreenArrows", hud).Stretch();
        return holder.Object.AddComponent<OffscreenArrows>();
    }
}
