using System.Numerics;
using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>What the hit marker shows.</summary>
public enum HitMarkerKind { None, Hit, Kill }

/// <summary>
/// The marks on the crosshair when the player's shots land: white ticks for a hit, a larger
/// red X for a kill, each fading out in a moment. Listens to the player's gun.
/// </summary>
public sealed class HitMarker : Component
{
    public UiImage? HitImage;
    public UiImage? KillImage;
    public float HitTime = 0.12f;
    public float KillTime = 0.25f;
    public ColorF HitColor = new(1f, 1f, 1f, 0.95f);
    public ColorF KillColor = new(1f, 0.16f, 0.12f, 1f);

    Weapon? weapon;
    float shownAt = float.NegativeInfinity;
    Vector2 hitSize, killSize;

    /// <summary>The mark showing now; None once it has faded.</summary>
    public HitMarkerKind Kind { get; private set; }

    protected override void OnFirstFrame()
    {
        hitSize = HitImage?.Object.GetComponent<UiRect>()?.SizeDelta ?? Vector2.Zero;
        killSize = KillImage?.Object.GetComponent<UiRect>()?.SizeDelta ?? Vector2.Zero;
        HitImage?.Object.SetActive(false);
        KillImage?.Object.SetActive(false);
    }

    protected override void OnCopied(Component original)
    {
        weapon = null;
        Kind = HitMarkerKind.None;
    }

    protected override void OnDestroyed() => Listen(null);

    void Listen(Weapon? gun)
    {
        if (gun == weapon) return;
        if (weapon != null) weapon.HitCharacter -= OnHit;
        weapon = gun;
        if (weapon != null) weapon.HitCharacter += OnHit;
    }

    void OnHit(Weapon _, CharacterHealth victim, bool killed)
    {
        // A kill mark is not cut short by the next hit's.
        if (!killed && Kind == HitMarkerKind.Kill) return;
        Kind = killed ? HitMarkerKind.Kill : HitMarkerKind.Hit;
        shownAt = GameTime.Time;
        HitImage?.Object.SetActive(!killed);
        KillImage?.Object.SetActive(killed);
        Draw();
    }

    protected override void OnFrame()
    {
        // The player can change (a new fighter, a reload of the scene): follow whoever plays.
        if (weapon == null || !weapon.IsLive)
            Listen(Scenes.FindWithTag(Tags.Player)?.GetComponent<PlayerController>()?.Weapon);
        if (Kind != HitMarkerKind.None) Draw();
    }

    void Draw()
    {
        bool kill = Kind == HitMarkerKind.Kill;
        float life = kill ? KillTime : HitTime;
        float t = (GameTime.Time - shownAt) / MathF.Max(1e-3f, life);
        var image = kill ? KillImage : HitImage;
        if (t >= 1f || image == null)
        {
            Kind = HitMarkerKind.None;
            HitImage?.Object.SetActive(false);
            KillImage?.Object.SetActive(false);
            return;
        }
        var c = kill ? KillColor : HitColor;
        image.Color = c with { A = c.A * (1f - t * t) };
        // The kill mark lands big and settles; the hit ticks spread out a touch.
        var rect = image.Object.GetComponent<UiRect>();
        if (rect != null) rect.SizeDelta = (kill ? killSize : hitSize) * (kill ? 1.35f - 0.35f * MathF.Min(1f, t * 3f) : 1f + 0.15f * t);
    }
}
