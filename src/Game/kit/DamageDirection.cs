using System.Numerics;
using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>
/// Red wedges at the screen's edge toward whoever hit the player, as the camera faces now:
/// one ahead shows at the top, one behind at the bottom. Each fades in about a second; hits
/// from several sides show together. Sits on a rect that fills the HUD.
/// </summary>
public sealed class DamageDirection : Component
{
    /// <summary>The wedge's compass steps: the picture closest to the angle is shown.</summary>
    const int Directions = 24;

    public int MaxMarkers = 4;
    public float FadeTime = 1f;
    public float MarkerSize = 150f;
    /// <summary>Room between the wedge's box and the screen's sides, reference pixels.</summary>
    public float Margin = 24f;
    /// <summary>The same at the top and bottom: clear of the clock and the stick.</summary>
    public float MarginY = 70f;
    public ColorF Color = new(0.95f, 0.1f, 0.08f, 0.85f);

    struct Marker
    {
        public SceneObject? Attacker;
        public Vector3 From;
        public float Age;
        public float Angle;
    }

    CharacterHealth? health;
    Marker[] markers = Array.Empty<Marker>();
    UiRect[] rects = Array.Empty<UiRect>();
    UiImage[] images = Array.Empty<UiImage>();
    Sprite[]? sprites;

    /// <summary>Markers showing now.</summary>
    public int Shown { get; private set; }

    /// <summary>The angle of a showing marker, degrees: 0 ahead of the camera, 90 to its right, ±180 behind.</summary>
    public float AngleOf(int index) => markers[index].Angle;

    /// <summary>How strongly a marker shows, 0 to 1 (0: not showing).</summary>
    public float AlphaOf(int index) => index < markers.Length && markers[index].Age < FadeTime ? 1f - markers[index].Age / FadeTime : 0f;

    public int Capacity => markers.Length;

    protected override void OnCopied(Component original)
    {
        health = null;
        markers = Array.Empty<Marker>();
        rects = Array.Empty<UiRect>();
        images = Array.Empty<UiImage>();
        sprites = null;
    }

    protected override void OnDestroyed() => Listen(null);

    void Listen(CharacterHealth? h)
    {
        if (h == health) return;
        if (health != null) health.Damaged -= OnDamaged;
        health = h;
        if (health != null) health.Damaged += OnDamaged;
    }

    void Ensure()
    {
        if (markers.Length == MaxMarkers) return;
        markers = new Marker[MaxMarkers];
        rects = new UiRect[MaxMarkers];
        images = new UiImage[MaxMarkers];
        for (int i = 0; i < MaxMarkers; i++)
        {
            markers[i].Age = float.PositiveInfinity;
            var rect = UiRect.Create("HitDirection", Object);
            rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(MarkerSize));
            var image = rect.Object.AddComponent<UiImage>();
            image.RaycastTarget = false;
            image.Color = Color;
            rects[i] = rect;
            images[i] = image;
            rect.Object.SetActive(false);
        }
    }

    void OnDamaged(CharacterHealth _, float amount, SceneObject? attacker)
    {
        if (attacker == null || attacker.IsDestroyed) return;
        Ensure();
        // The same attacker again refreshes its marker; else the oldest goes.
        int slot = -1;
        for (int i = 0; i < markers.Length && slot < 0; i++)
            if (markers[i].Attacker == attacker && markers[i].Age < FadeTime) slot = i;
        if (slot < 0)
        {
            slot = 0;
            for (int i = 1; i < markers.Length; i++)
                if (markers[i].Age > markers[slot].Age) slot = i;
        }
        markers[slot].Attacker = attacker;
        markers[slot].From = attacker.Transform.Position;
        markers[slot].Age = 0f;
        Place(slot);
    }

    protected override void OnLateFrame()
    {
        if (health == null || !health.IsLive)
            Listen(Scenes.FindWithTag(Tags.Player)?.GetComponent<CharacterHealth>());
        int shown = 0;
        for (int i = 0; i < markers.Length; i++)
        {
            if (markers[i].Age >= FadeTime) continue;
            markers[i].Age += GameTime.Delta;
            if (markers[i].Age >= FadeTime || KitFight.Over)
            {
                markers[i].Age = float.PositiveInfinity;
                rects[i].Object.SetActive(false);
                continue;
            }
            var a = markers[i].Attacker;
            if (a != null && !a.IsDestroyed) markers[i].From = a.Transform.Position;
            Place(i);
            shown++;
        }
        Shown = shown;
    }

    void Place(int i)
    {
        var camera = Camera.Main;
        var player = health?.Transform;
        if (camera == null || player == null) return;
        // Flat directions: the camera's heading and the way to the attacker.
        var f = camera.Transform.Forward;
        f.Y = 0;
        if (f.LengthSquared() < 1e-6f) f = Vector3.UnitZ;
        f = Vector3.Normalize(f);
        var right = new Vector3(-f.Z, 0, f.X); // the screen's right: -X while facing +Z
        var to = markers[i].From - player.Position;
        float angle = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, f)) * MathUtil.Rad2Deg;
        markers[i].Angle = angle;

        sprites ??= new Sprite[Directions];
        float step = 360f / Directions;
        int k = ((int)MathF.Round(angle / step) % Directions + Directions) % Directions;
        sprites[k] ??= KitSprites.Wedge(k * step);
        var image = images[i];
        image.Sprite = sprites[k];
        image.Color = Color with { A = Color.A * (1f - markers[i].Age / FadeTime) };

        // On an ellipse just inside the screen's edges, in reference pixels from the middle.
        var box = Object.GetComponent<UiRect>()?.ReferenceRect ?? new RectF(0, 0, 1280, 720);
        var area = new Vector2(box.Width, box.Height);
        float rad = angle * MathUtil.Deg2Rad;
        float half = MarkerSize * 0.5f;
        var offset = new Vector2(MathF.Sin(rad) * (area.X * 0.5f - half - Margin), -MathF.Cos(rad) * (area.Y * 0.5f - half - MarginY)); // y grows down
        rects[i].AnchoredPosition = offset;
        rects[i].Object.SetActive(true);
    }
}
