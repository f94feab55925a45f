namespace Blastline.Engine.Raylib;

/// <summary>
/// Counts what goes through raylib's batch the way the batch splits it: a new draw each time the
/// texture or the primitive kind changes, or a clip or blend change flushes it.
/// </summary>
internal struct BatchCounter
{
    uint texture;
    int mode;

    public int DrawCalls;
    public int Triangles;

    public void Reset()
    {
        DrawCalls = Triangles = 0;
        Break();
    }

    /// <summary>Triangles drawn with a texture as quads (mode 0) or triangles (mode 1).</summary>
    public void Add(uint textureId, int triangles, int kind = 0)
    {
        if (textureId != texture || kind != mode)
        {
            texture = textureId;
            mode = kind;
            DrawCalls++;
        }
        Triangles += triangles;
    }

    /// <summary>The batch was flushed (scissor, blend mode, a pass of its own): the next add is a new draw.</summary>
    public void Break()
    {
        texture = uint.MaxValue;
        mode = -1;
    }

    /// <summary>Triangles raylib spends on a rounded rect's corners and sides (its own segment count for the radius).</summary>
    public static int RoundedRect(float radius, bool lines)
    {
        int segments = 4;
        if (radius > 0.5f)
        {
            // raylib: th = acos(2(1 - e/r)^2 - 1) with e = 0.5, segments = ceil(2 pi / th) / 4
            float th = MathF.Acos(2f * MathF.Pow(1f - 0.5f / radius, 2f) - 1f);
            if (th > 0) segments = Math.Max(4, (int)(MathF.Ceiling(2f * MathF.PI / th) / 4f));
        }
        return lines ? 4 * segments * 2 + 8 : 4 * segments + 10;
    }
}
