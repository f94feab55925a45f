using System.Numerics;
using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>
/// How a character shows it was hit: every part of it glows for a moment, and its torso and
/// head snap back from the shot. The glow is drawn with this character's own copies of its
/// materials, so others wearing the same ones stay as they are; the recoil is added on top of
/// whatever pose the animator wrote, so the character's own behaviour goes on undisturbed.
/// </summary>
public sealed class HitReaction : Component
{
    public ColorF FlashColor = new(1f, 0.62f, 0.55f);
    public float FlashTime = 0.09f;
    public float FlinchTime = 0.15f;
    /// <summary>Peak lean of the torso away from the shot, degrees; the head goes a little further.</summary>
    public float FlinchAngle = 11f;

    CharacterHealth? health;
    bool subscribed;
    float flashAge = float.PositiveInfinity;
    float flinchAge = float.PositiveInfinity;
    Vector3 flinchAxis = Vector3.UnitX;
    // Renderer, the slot list it had, the glowing list given it for the flash.
    List<(MeshRenderer Renderer, Material?[] Own, Material?[] Lit)> lit = new();
    Dictionary<Material, Material> glowCopies = new();
    Dictionary<MeshRenderer, (Material?[] Own, Material?[] Lit)> litLists = new();
    List<MeshRenderer> scratch = new();
    Figure? figure;
    Quaternion spineWritten, neckWritten, spineAdded = Quaternion.Identity, neckAdded = Quaternion.Identity;
    bool flinchApplied;

    /// <summary>True while the flash shows.</summary>
    public bool Flashing => lit.Count > 0;

    /// <summary>True while the recoil is being added to the pose.</summary>
    public bool Flinching => flinchApplied;

    protected override void OnFirstFrame() => Bind();

    void Bind()
    {
        health ??= GetComponent<CharacterHealth>() ?? Object.GetComponentInParent<CharacterHealth>();
        figure ??= GetComponentInChildren<Figure>(true);
        if (health != null && !subscribed)
        {
            health.Damaged += OnDamaged;
            subscribed = true;
        }
    }

    protected override void OnCopied(Component original)
    {
        health = null;
        figure = null;
        subscribed = false;
        // The copy keeps lists of its own: the original's are the original's.
        lit = new();
        litLists = new();
        glowCopies = new();
        scratch = new();
        flinchApplied = false;
        flashAge = flinchAge = float.PositiveInfinity;
    }

    protected override void OnDisabled()
    {
        EndFlash();
        UndoFlinch();
        flinchAge = float.PositiveInfinity;
    }

    protected override void OnDestroyed()
    {
        if (health != null && subscribed && !health.GoesWithIt) health.Damaged -= OnDamaged;
        subscribed = false;
    }

    void OnDamaged(CharacterHealth victim, float amount, SceneObject? attacker)
    {
        if (!IsLive) return;
        StartFlash();
        // Lean away from where the hit came from; straight back when that is not known.
        var away = -Transform.Forward;
        if (attacker != null && !attacker.IsDestroyed)
        {
            var d = Transform.Position - attacker.Transform.Position;
            d.Y = 0;
            if (d.LengthSquared() > 1e-4f) away = Vector3.Normalize(d);
        }
        var axis = Vector3.Cross(Vector3.UnitY, away);
        flinchAxis = axis.LengthSquared() > 1e-6f ? Vector3.Normalize(axis) : Vector3.UnitX;
        flinchAge = 0f;
    }

    void StartFlash()
    {
        flashAge = 0f;
        if (lit.Count > 0) return; // already glowing: the glow starts over
        scratch.Clear();
        Object.GetComponentsInChildren(scratch);
        foreach (var r in scratch)
        {
            if (r.DrawnByBatch) continue;
            var own = r.SharedMaterials;
            // The glowing list made at an earlier hit serves again while the renderer keeps its list.
            if (!litLists.TryGetValue(r, out var made) || !ReferenceEquals(made.Own, own))
            {
                var fresh = new Material?[own.Length];
                for (int i = 0; i < own.Length; i++) fresh[i] = own[i] == null ? null : Glow(own[i]!);
                made = (own, fresh);
                litLists[r] = made;
            }
            var glowing = made.Lit;
            r.SharedMaterials = glowing;
            lit.Add((r, own, glowing));
        }
        SetGlow(1f);
    }

    Material Glow(Material m)
    {
        if (!glowCopies.TryGetValue(m, out var copy))
        {
            copy = m.Copy();
            copy.Name = m.Name + " (hit)";
            glowCopies[m] = copy;
        }
        return copy;
    }

    void SetGlow(float strength)
    {
        foreach (var (own, copy) in glowCopies)
        {
            var e = own.Emission;
            copy.Emission = new ColorF(e.R + (FlashColor.R - e.R) * strength, e.G + (FlashColor.G - e.G) * strength,
                e.B + (FlashColor.B - e.B) * strength, 1f);
        }
    }

    void EndFlash()
    {
        foreach (var (r, own, glowing) in lit)
            // A list someone else gave it meanwhile (a new skin) stays.
            if (!r.Object.IsDestroyed && ReferenceEquals(r.SharedMaterials, glowing)) r.SharedMaterials = own;
        lit.Clear();
        flashAge = float.PositiveInfinity;
    }

    protected override void OnLateFrame()
    {
        float dt = GameTime.Delta;
        if (lit.Count > 0)
        {
            flashAge += dt;
            if (flashAge >= FlashTime) EndFlash();
            else SetGlow(1f - flashAge / FlashTime);
        }
        Flinch(dt);
    }

    void Flinch(float dt)
    {
        UndoFlinch();
        if (flinchAge >= FlinchTime || figure == null) return;
        flinchAge += dt;
        if (flinchAge >= FlinchTime) return;
        // A snap back and an easing return: a third of the time out, the rest home.
        float t = flinchAge / FlinchTime;
        float k = t < 0.3f ? t / 0.3f : 1f - (t - 0.3f) / 0.7f;
        k = k * k * (3f - 2f * k);
        var spine = figure.Joint(FigureJoint.Spine);
        var neck = figure.Joint(FigureJoint.Neck);
        if (spine == null) return;
        // The lean is in the character's own frame, put into the spine's parent's.
        var local = Vector3.Transform(flinchAxis, Quaternion.Inverse(Transform.Rotation));
        spineAdded = Quaternion.CreateFromAxisAngle(local, FlinchAngle * k * MathUtil.Deg2Rad);
        neckAdded = Quaternion.CreateFromAxisAngle(local, FlinchAngle * 0.6f * k * MathUtil.Deg2Rad);
        spine.LocalRotation = spineAdded * spine.LocalRotation;
        spineWritten = spine.LocalRotation;
        if (neck != null)
        {
            neck.LocalRotation = neckAdded * neck.LocalRotation;
            neckWritten = neck.LocalRotation;
        }
        flinchApplied = true;
    }

    /// <summary>Takes last frame's recoil back off, unless the animator has written the pose anew since.</summary>
    void UndoFlinch()
    {
        if (!flinchApplied || figure == null) return;
        flinchApplied = false;
        var spine = figure.Joint(FigureJoint.Spine);
        var neck = figure.Joint(FigureJoint.Neck);
        if (spine != null && spine.LocalRotation == spineWritten) spine.LocalRotation = Quaternion.Inverse(spineAdded) * spine.LocalRotation;
        if (neck != null && neck.LocalRotation == neckWritten) neck.LocalRotation = Quaternion.Inverse(neckAdded) * neck.LocalRotation;
    }
}
