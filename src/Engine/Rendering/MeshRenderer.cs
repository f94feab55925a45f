namespace Blastline.Engine;

/// <summary>
/// Draws a primitive with material slot 0 at its object, plus any <see cref="Parts"/>, each
/// with its own slot. A renderer with several slots gives each slot to the parts that name it
/// (a figure's single mesh puts its head in slot 0 and the rest in slot 1, say).
/// </summary>
public sealed class MeshRenderer : Component
{
    Material?[] materials = { null };
    MeshPart[] parts = Array.Empty<MeshPart>();
    Transform?[] bones = Array.Empty<Transform?>();
    Primitive primitive = Primitive.Box;
    bool drawPrimitive = true;
    bool visible = true;
    bool castShadow = true;
    internal StaticBatch? batch;

    public Primitive Primitive
    {
        get => primitive;
        set { primitive = value; Changed(); }
    }

    /// <summary>Off for renderers that only draw parts (a figure's meshes).</summary>
    public bool DrawPrimitive
    {
        get => drawPrimitive;
        set { drawPrimitive = value; Changed(); }
    }

    public bool Visible
    {
        get => visible;
        set
        {
            if (visible == value) return;
            visible = value;
            Changed();
        }
    }

    /// <summary>Off for what nothing stands under (the ground, a road's paint) and for what is light itself.</summary>
    public bool CastShadow
    {
        get => castShadow;
        set
        {
            if (castShadow == value) return;
            castShadow = value;
            Changed();
        }
    }

    /// <summary>Slot 0. Setting it keeps the other slots.</summary>
    public Material? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0) materials = new Material?[1];
            materials[0] = value;
            Changed();
        }
    }

    /// <summary>
    /// A copy of the material list: change slots in it and assign it back to take effect.
    /// Assigning stores a copy too, so the caller's array stays theirs.
    /// </summary>
    public Material?[] Materials
    {
        get => (Material?[])materials.Clone();
        set
        {
            materials = value == null || value.Length == 0 ? new Material?[1] : (Material?[])value.Clone();
            Changed();
        }
    }

    /// <summary>
    /// The renderer's own list, no copy: changes show at once. Engine and tools use it. A
    /// renderer merged into a <see cref="StaticBatch"/> shows a slot changed in place only once
    /// the list is assigned back.
    /// </summary>
    public Material?[] SharedMaterials
    {
        get => materials;
        set
        {
            materials = value == null || value.Length == 0 ? new Material?[1] : value;
            Changed();
        }
    }

    public int SlotCount => materials.Length;

    /// <summary>The material a slot draws with: slots past the end use the last one.</summary>
    public Material? SlotMaterial(int slot)
    {
        if (materials.Length == 0) return null;
        return materials[SlotOf(slot)];
    }

    /// <summary>The place in the material list a slot draws with: slots past the end use the last one.</summary>
    public int SlotOf(int slot) => Math.Clamp(slot, 0, Math.Max(0, materials.Length - 1));

    /// <summary>Extra shapes, each on a bone and a slot.</summary>
    public MeshPart[] Parts
    {
        get => parts;
        set
        {
            parts = value ?? Array.Empty<MeshPart>();
            Changed();
        }
    }

    /// <summary>Transforms the parts are placed on (template copies point them into the copy).</summary>
    public Transform?[] Bones
    {
        get => bones;
        set => bones = value ?? Array.Empty<Transform?>();
    }

    /// <summary>The merged scenery this renderer belongs to, if any.</summary>
    public StaticBatch? Batch => batch;

    /// <summary>
    /// Drawn as part of its batch's merged meshes, not on its own: the batch is live. A backend
    /// skips such a renderer (unless it cannot draw batches, in which case it draws it as any other).
    /// </summary>
    public bool DrawnByBatch => batch is { IsLive: true };

    void Changed() => batch?.MarkDirty();

    internal override void Attach()
    {
        Object.Engine.renderers.Add(this);
        Changed();
    }

    internal override void Detach()
    {
        Object.Engine.renderers.Remove(this);
        Changed();
    }

    protected internal override void OnCopied(Component original)
    {
        // Slot lists and parts belong to each renderer; the materials in them stay shared.
        materials = (Material?[])materials.Clone();
        parts = (MeshPart[])parts.Clone();
        // A copy made outside its batch's tree draws on its own; one copied with the batch
        // was pointed at the copy of the batch.
        if (batch != null && ReferenceEquals(batch, ((MeshRenderer)original).batch)) batch = null;
        batch?.MarkDirty();
    }
}
