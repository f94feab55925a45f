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

    public Primitive Primitive { get; set; } = Primitive.Box;

    /// <summary>Off for renderers that only draw parts (a figure's meshes).</summary>
    public bool DrawPrimitive { get; set; } = true;

    public bool Visible { get; set; } = true;

    public bool CastShadow { get; set; } = true;

    /// <summary>Slot 0. Setting it keeps the other slots.</summary>
    public Material? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0) materials = new Material?[1];
            materials[0] = value;
        }
    }

    /// <summary>
    /// A copy of the material list: change slots in it and assign it back to take effect.
    /// Assigning stores a copy too, so the caller's array stays theirs.
    /// </summary>
    public Material?[] Materials
    {
        get => (Material?[])materials.Clone();
        set => materials = value == null || value.Length == 0 ? new Material?[1] : (Material?[])value.Clone();
    }

    /// <summary>The renderer's own list, no copy: changes show at once. Engine and tools use it.</summary>
    public Material?[] SharedMaterials
    {
        get => materials;
        set => materials = value == null || value.Length == 0 ? new Material?[1] : value;
    }

    public int SlotCount => materials.Length;

    /// <summary>The material a slot draws with: slots past the end use the last one.</summary>
    public Material? SlotMaterial(int slot)
    {
        if (materials.Length == 0) return null;
        return materials[Math.Clamp(slot, 0, materials.Length - 1)];
    }

    /// <summary>Extra shapes, each on a bone and a slot.</summary>
    public MeshPart[] Parts
    {
        get => parts;
        set => parts = value ?? Array.Empty<MeshPart>();
    }

    /// <summary>Transforms the parts are placed on (template copies point them into the copy).</summary>
    public Transform?[] Bones
    {
        get => bones;
        set => bones = value ?? Array.Empty<Transform?>();
    }

    internal override void Attach() => Object.Engine.renderers.Add(this);

    internal override void Detach() => Object.Engine.renderers.Remove(this);

    protected internal override void OnCopied(Component original)
    {
        // Slot lists and parts belong to each renderer; the materials in them stay shared.
        materials = (Material?[])materials.Clone();
        parts = (MeshPart[])parts.Clone();
    }
}
