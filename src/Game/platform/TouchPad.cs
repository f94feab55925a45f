using Blastline.Engine;

namespace Blastline;

/// <summary>
/// The touch-controls kit's pad for turning: drag on it (or move the mouse while aiming) to
/// look around. Smoothing evens out the turn; the touch-settings slider sets it.
/// </summary>
public sealed class TouchPad : Component
{
    /// <summary>How much each frame's turn is blended with the last: 0 raw, near 1 very smooth.</summary>
    public float Smoothing = 0.5f;
}
